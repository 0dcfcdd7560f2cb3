/*
 * Imports glTF models with vertex colours in several storage forms and checks the colour array of
 * the resulting mesh. Most tests build a quad, change it and pass it to ImportedMesh, which writes
 * it as GLB; the Khronos model comes in through ImportFixtureAsync. Both end in Import, which
 * loads the bytes and instantiates the scene under a new parent node. AssertColors then compares
 * the colours vertex by vertex, so the order of vertices is checked along with their values, and
 * the log shows what the importer warned about.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// COLOR_0 comes in as the mesh's vertex colours, RGBA in 0 to 1 whatever glTF form it is stored
/// in, to be multiplied into the base colour; a mesh without it carries none.
/// </summary>
public sealed class VertexColorImportTests
{
    /// <summary>
    /// Small enough to tell neighbouring byte values apart, which lie about 0.0039 from each other,
    /// yet wide enough for float rounding.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();

    [Fact]
    public void Normalized_byte_RGB_colours_come_in_with_an_alpha_of_one()
    {
        // A byte is divided by 255, so the 51 in the last colour becomes 0.2.
        ModelRoot model = AttributeQuads.WithByteRgbColors((255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 51, 0));

        SceneMesh mesh = ImportedMesh(model);

        AssertColors([new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f), new(1f, 0.2f, 0f, 1f)], mesh.Colors);
    }

    [Fact]
    public void Float_RGBA_colours_keep_their_alpha()
    {
        // The third colour has an alpha of zero and must still keep its red, green and blue:
        // colours are not multiplied by their alpha on the way in.
        ModelRoot model = AttributeQuads.WithFloatRgbaColors(new(1f, 0.5f, 0.25f, 1f), new(0f, 0f, 0f, 0.5f), new(0.2f, 0.4f, 0.6f, 0f), Vector4.One);

        SceneMesh mesh = ImportedMesh(model);

        AssertColors([new(1f, 0.5f, 0.25f, 1f), new(0f, 0f, 0f, 0.5f), new(0.2f, 0.4f, 0.6f, 0f), Rgba.White], mesh.Colors);
    }

    [Fact]
    public void Normalized_short_RGBA_colours_come_in_between_zero_and_one()
    {
        // Four numbers make one vertex, each divided by 65535: 13107 becomes 0.2, and the 32768 in
        // the second vertex gives an alpha just above one half.
        ModelRoot model = AttributeQuads.WithShortRgbaColors(65535, 0, 0, 65535, 0, 65535, 0, 32768, 0, 0, 65535, 0, 13107, 13107, 13107, 65535);

        SceneMesh mesh = ImportedMesh(model);

        AssertColors([new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 32768f / 65535f), new(0f, 0f, 1f, 0f), new(0.2f, 0.2f, 0.2f, 1f)], mesh.Colors);
    }

    /// <summary>Most meshes have neither: they must cost nothing for them.</summary>
    [Fact]
    public void A_mesh_without_colours_or_a_second_set_carries_neither()
    {
        SceneMesh mesh = ImportedMesh(AttributeQuads.Quad(AttributeQuads.FacingZ, Vector3.UnitZ).Model);

        Assert.Null(mesh.Colors);
        Assert.Null(mesh.Uvs2);
    }

    [Fact]
    public void A_part_without_colours_beside_one_with_them_is_white()
    {
        ModelRoot model = AttributeQuads.WithByteRgbColors((255, 0, 0), (255, 0, 0), (255, 0, 0), (255, 0, 0));
        MeshPrimitive coloured = model.LogicalMeshes[0].Primitives[0];
        // A second part on the same mesh, sharing the first one's accessors. COLOR_0 is not in the
        // list below, and that is the only difference between the two.
        MeshPrimitive plain = model.LogicalMeshes[0].CreatePrimitive();
        foreach (string attribute in new[] { "POSITION", "NORMAL", "TEXCOORD_0" })
        {
            plain.SetVertexAccessor(attribute, coloured.GetVertexAccessor(attribute));
        }

        plain.SetIndexAccessor(coloured.IndexAccessor);
        plain.Material = coloured.Material;

        SceneMesh mesh = ImportedMesh(model);

        Rgba red = new(1f, 0f, 0f, 1f);
        // Both parts land in one mesh with a single colour array, so the four vertices of the
        // plain part need an entry too. White leaves the base colour as it is when multiplied in.
        AssertColors([red, red, red, red, Rgba.White, Rgba.White, Rgba.White, Rgba.White], mesh.Colors);
    }

    [Fact]
    public void Colours_of_a_form_glTF_does_not_allow_are_left_out_with_a_warning_and_the_model_still_shows()
    {
        // ImportedMesh asserts that loading and instantiating succeed, which covers the claim that
        // the model still shows.
        SceneMesh mesh = ImportedMesh(AttributeQuads.WithTwoComponentColors());

        Assert.Null(mesh.Colors);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("vertex colours", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_placement_turned_inside_out_keeps_its_colours()
    {
        ModelRoot model = AttributeQuads.WithByteRgbColors((255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255));
        // A scale of -1 along X mirrors the quad, which reverses the winding of its triangles. The
        // four colours differ, so any vertex reordered to make up for that without its colour
        // would be noticed.
        model.LogicalNodes[0].LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(-1f, 1f, 1f), Quaternion.Identity, Vector3.Zero);

        SceneMesh mesh = ImportedMesh(model);

        AssertColors([new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f), Rgba.White], mesh.Colors);
    }

    /// <summary>
    /// The Khronos pattern: the test row's checks are tinted green, blue and red by their vertices
    /// (without that, crosses show through), the sample row's are white; the labels have no colours.
    /// </summary>
    [Fact]
    public async Task The_vertex_colour_test_model_carries_its_colours_at_the_checks()
    {
        SceneNode parent = await ImportFixtureAsync("Khronos/VertexColorTest/VertexColorTest.glb");

        MeshRenderer[] renderers = [.. parent.GetComponentsInChildren<MeshRenderer>()];
        // Fails unless exactly one renderer has a node of this name, so the checks and labels
        // cannot be mixed up.
        SceneMesh checks = Assert.Single(renderers, r => r.Node.Name == "VertexColorTest").Mesh;
        SceneMesh labels = Assert.Single(renderers, r => r.Node.Name == "Labels").Mesh;
        Assert.Null(labels.Colors);
        Assert.Equal(48, checks.Colors!.Length);
        // The indices pick one vertex each from a green, a blue, a red and a white check.
        AssertColor(new Rgba(0f, 1f, 0f, 1f), checks.Colors[24]);
        AssertColor(new Rgba(0f, 0f, 1f, 1f), checks.Colors[28]);
        AssertColor(new Rgba(1f, 0f, 0f, 1f), checks.Colors[32]);
        AssertColor(Rgba.White, checks.Colors[36]);
        // 128 / 255 is about 0.502; a plain 0.5 would be outside the tolerance.
        AssertColor(new Rgba(128f / 255f, 128f / 255f, 128f / 255f, 1f), checks.Colors[0]);
        Assert.All(renderers, r => Assert.NotNull(r.SharedMaterial!.MainTexture));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Takes the first renderer's mesh without checking that it is the only one. A test with
    /// several parts has to prove through the number of colours that they were joined.
    /// </summary>
    private SceneMesh ImportedMesh(ModelRoot model)
    {
        SceneNode parent = Import(model.WriteGLB().ToArray(), new Uri("file:///tenvo/models/quad.glb"));
        return parent.GetComponentsInChildren<MeshRenderer>()[0].Mesh;
    }

    /// <summary>
    /// The fixture is named relative to the Fixtures folder beside the test assembly.
    /// </summary>
    private async Task<SceneNode> ImportFixtureAsync(string fixture)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture);
        return Import(await File.ReadAllBytesAsync(path), new Uri(path));
    }

    /// <summary>
    /// Waits for both steps in place, so tests that use it need not be async. The reader holds no
    /// files, so the bytes must be complete in themselves, and the returned nodes are read after
    /// the import is disposed.
    /// </summary>
    private SceneNode Import(byte[] data, Uri address)
    {
        using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
        Assert.True(import.LoadAsync(data, address, new GltfImportSettings()).Result, string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(import.InstantiateMainSceneAsync(parent).Result, string.Join("\n", log.Errors));
        return parent;
    }

    /// <summary>
    /// Missing colours and a wrong count fail before the loop, which could otherwise run past the
    /// end of the shorter array.
    /// </summary>
    private static void AssertColors(Rgba[] expected, Rgba[]? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertColor(expected[i], actual[i], $"vertex {i}: ");
        }
    }

    /// <summary>
    /// Each channel, alpha included, must be within the tolerance by itself; where goes in front of
    /// the message to name the vertex.
    /// </summary>
    private static void AssertColor(Rgba expected, Rgba actual, string where = "")
    {
        bool close = MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance
            && MathF.Abs(expected.B - actual.B) < Tolerance && MathF.Abs(expected.A - actual.A) < Tolerance;
        Assert.True(close, $"{where}expected {expected}, got {actual}");
    }
}
