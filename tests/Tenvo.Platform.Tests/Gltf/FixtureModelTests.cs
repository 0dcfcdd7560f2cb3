/*
 * Loads model files from disk through GltfImport and checks the scene that comes out: counts,
 * bounds, winding, vertex places, texture coordinates, materials and a refusal. All but the
 * refusal test go through ImportAsync, which loads a fixture, instantiates it under a new parent
 * node and returns that parent for the assertions. By then the importer is disposed, so the nodes,
 * meshes and materials have to stay usable without it. The world and the log are fields, which
 * xUnit creates anew for each test case.
 */
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// The Khronos sample models and the stress models under Fixtures/, read from disk through their
/// file addresses as the editor reads them. Places are in the scene's frame: X mirrored.
/// </summary>
public sealed class FixtureModelTests
{
    /// <summary>
    /// Limits a distance in AssertClose, but a single u or v value in the texture coordinate test.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();

    /// <summary>
    /// The numbers are renderers, distinct materials, distinct main textures, then the smallest and
    /// largest corner of all renderers together in world space. SimpleInstancing expects 125
    /// renderers but 1 material, so its nodes must share one material rather than get one each.
    /// </summary>
    [Theory]
    [InlineData("Khronos/Box/Box.gltf", 1, 1, 0, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Khronos/BoxTextured/BoxTextured.gltf", 1, 1, 1, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Khronos/TextureCoordinateTest/TextureCoordinateTest.gltf", 5, 5, 1, -1.2f, -1.2f, 0f, 1.2f, 1.2f, 0.0526f)]
    [InlineData("Khronos/SimpleInstancing/SimpleInstancing.glb", 125, 1, 0, -12.731707f, -1.6666672f, -1.6666672f, 1.6666672f, 12.731708f, 12.731708f)]
    [InlineData("Stress/interleaved.gltf", 1, 1, 0, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Stress/sparse.gltf", 1, 1, 0, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0.75f)]
    [InlineData("Stress/unlit.gltf", 1, 1, 0, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("Stress/texture_transform.gltf", 1, 1, 1, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("Stress/texcoord1.gltf", 1, 1, 1, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("Khronos/MultiUVTest/MultiUVTest.glb", 1, 1, 1, -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("Khronos/VertexColorTest/VertexColorTest.glb", 2, 2, 2, -1f, -1f, -0.0127f, 1f, 1f, 0.0614f)]
    [InlineData("Stress/triangle_strip.gltf", 1, 1, 0, -2f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData("Stress/triangle_fan.gltf", 1, 1, 0, -1f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData("Stress/indices_16bit.gltf", 1, 1, 0, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Stress/indices_8bit.gltf", 1, 1, 0, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Stress/matrix_node.gltf", 1, 1, 0, -1.5f, 1f, 2.75f, -0.5f, 3f, 3.25f)]
    [InlineData("Stress/negative_scale.gltf", 1, 1, 0, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("Stress/centimetres.gltf", 1, 1, 0, -0.5f, 0f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("Stress/two_scenes.gltf", 1, 1, 0, -2.5f, -0.5f, -0.5f, -1.5f, 0.5f, 0.5f)]
    public async Task Each_model_shows_its_parts_materials_textures_and_place(
        string fixture, int renderers, int materials, int textures, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        SceneNode parent = await ImportAsync(fixture);

        List<MeshRenderer> shown = parent.GetComponentsInChildren<MeshRenderer>();
        SceneMaterial[] distinctMaterials = [.. shown.SelectMany(r => r.SharedMaterials).Distinct()];
        // OfType drops the nulls of materials without a main texture, so an untextured model
        // counts 0. A texture used by several materials counts once: TextureCoordinateTest has 5
        // materials and 1 texture.
        Assert.Equal(
            (renderers, materials, textures),
            (shown.Count, distinctMaterials.Length, distinctMaterials.Select(m => m.MainTexture).OfType<Texture>().Distinct().Count()));
        // Starts from the first renderer's box and not from an empty one at the origin, which
        // would stretch the result: two_scenes spans X from -2.5 to -1.5 and would then reach 0.
        // The count check comes first, so an import without renderers fails there and not on
        // shown[0].
        Aabb bounds = shown.Skip(1).Aggregate(shown[0].WorldBounds, (all, r) => all.Encapsulate(r.WorldBounds));
        AssertClose(new Float3(minX, minY, minZ), bounds.Min);
        AssertClose(new Float3(maxX, maxY, maxZ), bounds.Max);
    }

    /// <summary>A strip turns every other triangle round; a fan shares its first vertex: either done wrong, a triangle winds against its normal or goes missing.</summary>
    [Theory]
    [InlineData("Stress/triangle_strip.gltf", 4)]
    [InlineData("Stress/triangle_fan.gltf", 4)]
    [InlineData("Stress/indices_16bit.gltf", 12)]
    [InlineData("Stress/indices_8bit.gltf", 12)]
    [InlineData("Stress/interleaved.gltf", 12)]
    [InlineData("Khronos/TextureCoordinateTest/TextureCoordinateTest.gltf", 10)]
    public async Task Every_kind_of_triangle_list_gives_its_triangles_facing_their_normals(string fixture, int triangles)
    {
        SceneNode parent = await ImportAsync(fixture);

        List<MeshRenderer> shown = parent.GetComponentsInChildren<MeshRenderer>();
        // The total catches lost or extra triangles; the loop after it catches those turned the
        // wrong way.
        Assert.Equal(triangles, shown.Sum(r => r.Mesh.TriangleCount));
        foreach (MeshRenderer renderer in shown)
        {
            SceneMesh mesh = renderer.Mesh;
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                Float3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
                Float3 face = Float3.Cross(b - a, c - a).Normalized;
                // Between vectors of length one the dot product is the cosine of their angle, so
                // 0.99 allows about 8 degrees, and a reversed triangle gives about -1. Comparing
                // the first corner's normal is enough for flat faces whose corners share one
                // normal.
                Assert.True(Float3.Dot(face, mesh.Normals[mesh.Triangles[t]]) > 0.99f, $"{renderer.Node.Name}: triangle {t / 3} winds against its normal");
            }
        }
    }

    /// <summary>The renderer culls by winding alone, so what a node's transform turns inside out must come out of the import facing outward again.</summary>
    [Theory]
    [InlineData("Khronos/Box/Box.gltf")]
    [InlineData("Stress/interleaved.gltf")]
    [InlineData("Stress/indices_8bit.gltf")]
    [InlineData("Stress/matrix_node.gltf")]
    [InlineData("Stress/centimetres.gltf")]
    [InlineData("Stress/two_scenes.gltf")]
    [InlineData("Stress/negative_scale.gltf")]
    public async Task Closed_boxes_show_their_front_faces_outward_in_the_world(string fixture)
    {
        SceneNode parent = await ImportAsync(fixture);

        foreach (MeshRenderer renderer in parent.GetComponentsInChildren<MeshRenderer>())
        {
            // The centre lies inside a closed box, so seen from it each face must look away. The
            // corners are taken through the node's transform first, so that a mirroring scale
            // shows up, which a check in the mesh's own space would miss. Any corner of a triangle
            // serves, as all points of its plane give the same dot product.
            Float3 centre = renderer.WorldBounds.Center;
            SceneMesh mesh = renderer.Mesh;
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                Float3 a = renderer.Node.TransformPoint(mesh.Vertices[mesh.Triangles[t]]);
                Float3 b = renderer.Node.TransformPoint(mesh.Vertices[mesh.Triangles[t + 1]]);
                Float3 c = renderer.Node.TransformPoint(mesh.Vertices[mesh.Triangles[t + 2]]);
                Assert.True(Float3.Dot(Float3.Cross(b - a, c - a), a - centre) > 0f, $"{renderer.Node.Name}: triangle {t / 3} faces inward");
            }
        }
    }

    [Fact]
    public async Task A_sparse_accessor_moves_the_vertex_it_names_and_no_other()
    {
        SceneNode parent = await ImportAsync("Stress/sparse.gltf");

        MeshRenderer renderer = Assert.Single(parent.GetComponentsInChildren<MeshRenderer>());
        // Listed in the order of the accessor, so the import has to keep the vertex order. Index 2
        // is the one the sparse block lifts to Z = 0.75; the others must stay at Z = 0.
        Float3[] expected = [new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0.75f), new(0.5f, 0.5f, 0f)];
        Assert.Equal(expected.Length, renderer.Mesh.Vertices.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertClose(expected[i], renderer.Node.TransformPoint(renderer.Mesh.Vertices[i]));
        }
    }

    /// <summary>
    /// The base colour texture reads the set it names, through its texture transform (scale, then
    /// a turn that takes +U towards -V, then the offset); a second set is carried only when a map reads it.
    /// </summary>
    [Theory]
    [InlineData("Khronos/BoxTextured/BoxTextured.gltf", 0, new[] { 6f, 0f, 5f, 0f, 6f, 1f, 5f, 1f })]
    [InlineData("Stress/texcoord1.gltf", 1, new[] { 0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f })]
    [InlineData("Stress/texture_transform.gltf", 0, new[] { 1f, 0f, 1f, -0.5f, 0.5f, -0.5f, 0.5f, 0f })]
    public async Task The_base_colour_texture_reads_its_own_set_of_coordinates(string fixture, int set, float[] firstUvs)
    {
        SceneNode parent = await ImportAsync(fixture);

        MeshRenderer renderer = parent.GetComponentsInChildren<MeshRenderer>()[0];
        Assert.Equal(set, renderer.SharedMaterial!.GetTextureCoordinateSet(MaterialProperties.MainTexture));
        // Checks both directions: reading set 1 needs Uvs2, and reading set 0 must leave it null.
        Assert.Equal(set == 1, renderer.Mesh.Uvs2 is not null);
        // Coordinates lie flat as u, v, u, v, so vertex n has its pair at 2n and 2n + 1.
        float[] uvs = set == 0 ? renderer.Mesh.Uvs : renderer.Mesh.Uvs2!;
        Assert.True(uvs.Length >= firstUvs.Length, $"the mesh has {uvs.Length / 2} texture coordinates");
        for (int i = 0; i < firstUvs.Length; i++)
        {
            // Clearing the lowest bit of i gives the place of the pair's u, and setting it gives
            // the v: i = 5 belongs to vertex 2, at places 4 and 5. The message is built even when
            // the check passes, so firstUvs must hold whole pairs.
            Assert.True(MathF.Abs(firstUvs[i] - uvs[i]) < Tolerance, $"vertex {i / 2}: expected ({firstUvs[i & ~1]}, {firstUvs[i | 1]}), got ({uvs[i & ~1]}, {uvs[i | 1]})");
        }
    }

    [Fact]
    public async Task An_unlit_material_gets_an_unlit_shader_with_its_colour()
    {
        SceneNode parent = await ImportAsync("Stress/unlit.gltf");

        SceneMaterial material = Assert.Single(parent.GetComponentsInChildren<MeshRenderer>()).SharedMaterial!;
        Assert.StartsWith("Unlit/", material.Shader.Name, StringComparison.Ordinal);
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 1f), material.Color);
    }

    [Theory]
    [InlineData("Khronos/Box/Box.gltf", false)]
    [InlineData("Khronos/TextureCoordinateTest/TextureCoordinateTest.gltf", true)]
    public async Task Double_sided_materials_stay_double_sided(string fixture, bool doubleSided)
    {
        SceneNode parent = await ImportAsync(fixture);

        Assert.All(parent.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials), m => Assert.Equal(doubleSided, m.DoubleSided));
    }

    [Fact]
    public async Task A_model_that_requires_an_extension_the_importer_cannot_read_is_refused_with_the_extensions_name()
    {
        using GltfImport import = NewImport();

        Assert.False(await import.LoadAsync(Address("Stress/required_draco.gltf"), new GltfImportSettings()));
        Assert.False(await import.InstantiateMainSceneAsync(world.CreateNode("Parent")));

        // Instantiating after a failed load can log an error of its own, so the filter picks out
        // the one that names the extension.
        string reason = Assert.Single(log.Errors, e => e.Contains("KHR_draco_mesh_compression", StringComparison.Ordinal));
        Assert.True(reason.Contains("not supported", StringComparison.OrdinalIgnoreCase), reason);
    }

    /// <summary>
    /// The fixtures must be copied to the folder the tests run from. That folder's path is
    /// absolute, which new Uri needs to make a file address.
    /// </summary>
    private static Uri Address(string fixture) => new(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture));

    private GltfImport NewImport() =>
        new(new AddressFetcher(LocalFileReader.Instance, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);

    /// <summary>
    /// Fails the calling test with the logged errors if either step returns false. Arguments are
    /// evaluated in order, so the log is read after the awaited step has finished writing to it.
    /// </summary>
    private async Task<SceneNode> ImportAsync(string fixture)
    {
        using GltfImport import = NewImport();
        Assert.True(await import.LoadAsync(Address(fixture), new GltfImportSettings()), string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(await import.InstantiateMainSceneAsync(parent), string.Join("\n", log.Errors));
        return parent;
    }

    private static void AssertClose(Float3 expected, Float3 actual) =>
        Assert.True((expected - actual).Magnitude < Tolerance, $"expected {expected}, got {actual}");
}
