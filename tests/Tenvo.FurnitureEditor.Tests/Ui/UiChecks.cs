using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>What the interface tests share: finding nodes, comparing colours and sizes, and pressing on-screen controls.</summary>
internal static class UiChecks
{
    public static void AssertColor(Rgba expected, Rgba actual)
    {
        const float tolerance = 1e-4f;
        Assert.True(
            MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance
            && MathF.Abs(expected.B - actual.B) < tolerance && MathF.Abs(expected.A - actual.A) < tolerance,
            $"Expected {expected}, got {actual}.");
    }

    public static void AssertNear(float expected, float actual, string what, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}.");

    /// <summary>The first node of that name below the node, depth first.</summary>
    public static SceneNode Find(SceneNode from, string name) =>
        from.FindDescendant(name) ?? throw new InvalidOperationException($"No node '{name}' below '{from.Name}'.");

    public static UiRect RectOf(SceneNode node) => node.GetComponent<RectTransform>()!.Rect;

    /// <summary>Lays the editor's canvas out as it stands now.</summary>
    public static void LayOut(TenvoFurnitureEditorController controller) => controller.InterfaceCanvas!.ForceLayout();

    /// <summary>The screen point (pixels) at the centre of a laid-out interface node.</summary>
    public static ScreenPoint ScreenCenter(TenvoFurnitureEditorController controller, SceneNode node)
    {
        LayOut(controller);
        UiRect rect = RectOf(node);
        float scale = controller.UiScaleFactor;
        return new ScreenPoint(rect.Center.X * scale, rect.Center.Y * scale);
    }

    /// <summary>Clicks the middle of an interface node with the mouse.</summary>
    public static void ClickOn(EditorHarness harness, SceneNode node) => harness.Click(ScreenCenter(harness.Controller!, node));

    /// <summary>Holds the left button down on the middle of an interface node for some frames, then lets go.</summary>
    public static void HoldOn(EditorHarness harness, SceneNode node, int frames)
    {
        ScreenPoint point = ScreenCenter(harness.Controller!, node);
        harness.Input.Next(i =>
        {
            i.MoveMouse(point);
            i.SetMouseButton(Platform.Input.MouseButton.Left, true);
        });
        harness.RunFrames(frames);
        harness.Input.Next(i => i.SetMouseButton(Platform.Input.MouseButton.Left, false));
        harness.RunFrames(1);
    }

    /// <summary>
    /// A safe area of the width in canvas units (at the editor's 2/3 pixel per unit on a 160 dpi
    /// screen) inset from the lower-left corner; the screen grows when it would not hold it.
    /// </summary>
    public static void SetSafeWidth(EditorHarness harness, float widthUnits, float left = 30f, float bottom = 20f, float heightPixels = 720f)
    {
        float widthPixels = widthUnits * 2f / 3f;
        harness.Screen.Width = System.Math.Max(harness.Screen.Width, (int)MathF.Ceiling(left + widthPixels) + 1);
        harness.Screen.SafeAreaOverride = new PixelRect(left, bottom, widthPixels, heightPixels);
    }
}
