/*
 * Fills the scene from the editor's services with a camera, a main light, a fill light and ambient
 * lighting, using the constants at the top. The camera goes to cameraRig, and the main light is
 * also registered as the sun. Nothing here looks for nodes from an earlier call, so each call asks
 * the scene for three new ones.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string EditorCameraNodeName = "EditorCamera";
    public const string MainLightNodeName = "MainLight";
    public const string FillLightNodeName = "FillLight";

    private static readonly Rgba CameraClearColor = new(0.9f, 0.92f, 0.95f, 1f);
    /// <summary>
    /// With the far plane at 200 m the far-to-near ratio is 4000. Moving the near plane closer
    /// raises it and costs depth precision, which shows as flickering between close surfaces.
    /// </summary>
    private const float CameraNearClipMeters = 0.05f;
    private const float CameraInitialFarClipMeters = 200f;

    /// <summary>
    /// Four times the fill light's 0.18, so the main light sets the shading and the fill only
    /// softens it.
    /// </summary>
    private const float MainLightIntensity = 0.72f;
    private static readonly Rgba MainLightColor = new(1f, 0.97f, 0.93f, 1f);
    private const float FillLightIntensity = 0.18f;
    private static readonly Rgba FillLightColor = new(0.86f, 0.9f, 0.97f, 1f);

    private static readonly Rgba AmbientLightColor = new(0.57f, 0.59f, 0.63f, 1f);
    private const float AmbientLightIntensity = 0.78f;
    private const float ReflectionLightIntensity = 1f;
    /// <summary>
    /// Equals the number of lights SetupScene creates; revisit it when adding a third.
    /// </summary>
    private const int MaxPixelLights = 2;

    /// <summary>Camera, the two directional lights, the ambient light and its reflections.</summary>
    private void SetupScene()
    {
        SceneWorld scene = services.Scene;

        // Queries must hit the back faces of scanned floor models, whose winding is often mixed.
        scene.Physics.AutoSimulation = true;
        scene.Physics.QueriesHitBackFaces = true;

        SceneNode cameraNode = scene.CreateNode(EditorCameraNodeName);
        cameraRig.Attach(cameraNode.AddComponent(new Camera
        {
            ClearColor = CameraClearColor,
            NearClipPlane = CameraNearClipMeters,
            FarClipPlane = CameraInitialFarClipMeters,
        }));

        SceneNode mainLightNode = scene.CreateNode(MainLightNodeName);
        mainLightNode.LocalRotation = Rotation.FromEuler(56f, -32f, 0f);
        Light mainLight = mainLightNode.AddComponent(new Light
        {
            Intensity = MainLightIntensity,
            Color = MainLightColor,
            Shadows = LightShadows.Soft,
        });

        SceneNode fillLightNode = scene.CreateNode(FillLightNodeName);
        // The second angle is 177 degrees from the main light's -32, almost a half turn. Only the
        // main light casts shadows.
        fillLightNode.LocalRotation = Rotation.FromEuler(74f, 145f, 0f);
        fillLightNode.AddComponent(new Light
        {
            Intensity = FillLightIntensity,
            Color = FillLightColor,
            Shadows = LightShadows.None,
        });

        SceneLighting lighting = scene.Lighting;
        lighting.AmbientColor = AmbientLightColor;
        lighting.AmbientIntensity = AmbientLightIntensity;
        lighting.ReflectionIntensity = ReflectionLightIntensity;
        lighting.Sun = mainLight;
        lighting.MaxPixelLights = MaxPixelLights;
    }
}
