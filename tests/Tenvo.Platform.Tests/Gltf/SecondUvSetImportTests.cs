/*
 * Imports glTF models, built in memory or read from a Khronos fixture, and checks which texture
 * coordinate set each map reads afterwards. ImportedQuad turns a built model into GLB bytes and
 * hands them to Import, which loads them, instantiates the scene under a new parent node and
 * returns its one renderer. The tests then inspect that renderer's material and its mesh's flat UV
 * arrays, comparing the latter through AssertUvs. The importer's messages collect in the log
 * field, which xUnit creates anew for each test, so a warning count starts at zero.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// Maps on TEXCOORD_1 (a baked glow, shadow or wear map on a sheet of its own) are drawn from the
/// second set the mesh then carries; a map on a set past it is left out, its factor with it.
/// </summary>
public sealed class SecondUvSetImportTests
{
    private const float Tolerance = 1e-4f;
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();

    [Fact]
    public void An_emissive_map_on_the_second_set_glows_from_it()
    {
        MeshRenderer renderer = ImportedQuad(AttributeQuads.WithEmissiveMapOn(1, new Vector3(1f, 0.5f, 0.25f)));

        SceneMaterial material = renderer.SharedMaterial!;
        Assert.NotNull(material.MainTexture);
        Assert.Equal(0, material.GetTextureCoordinateSet(MaterialProperties.MainTexture));
        Assert.NotNull(material.GetTexture(MaterialProperties.EmissionMap));
        Assert.Equal(1, material.GetTextureCoordinateSet(MaterialProperties.EmissionMap));
        // The three-part glTF factor becomes a colour with an alpha of one.
        Assert.Equal(new Rgba(1f, 0.5f, 0.25f, 1f), material.GetColor(MaterialProperties.EmissionColor));
        AssertUvs(AttributeQuads.FirstUvs, renderer.Mesh.Uvs);
        AssertUvs(AttributeQuads.SecondUvs, renderer.Mesh.Uvs2);
        Assert.Empty(log.Warnings);
    }

    /// <summary>The emissive factor alone would light the whole quad in one flat colour.</summary>
    [Fact]
    public void An_emissive_map_on_a_third_set_is_left_out_with_its_glow_in_one_warning()
    {
        MeshRenderer renderer = ImportedQuad(AttributeQuads.WithEmissiveMapOn(2, Vector3.One));

        SceneMaterial material = renderer.SharedMaterial!;
        Assert.Null(material.GetTexture(MaterialProperties.EmissionMap));
        // The factor in this model is one in each channel, so black shows that it was dropped
        // together with its map.
        Assert.Equal(Rgba.Black, material.GetColor(MaterialProperties.EmissionColor));
        Assert.NotNull(material.MainTexture);
        Assert.Null(renderer.Mesh.Uvs2);
        string warning = Assert.Single(log.Warnings);
        Assert.Contains("emissive map (set 2)", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_second_set_goes_through_the_texture_transform_of_the_map_that_reads_it()
    {
        ModelRoot model = AttributeQuads.WithEmissiveMapOn(1, Vector3.One);
        // The scale is one, so the transform is a plain shift: a vertex at (0, 0) in the second
        // set must come out at (0.5, 0.25).
        model.LogicalMaterials[0].FindChannel("Emissive")!.Value.SetTransform(new Vector2(0.5f, 0.25f), Vector2.One);

        MeshRenderer renderer = ImportedQuad(model);

        AssertUvs([.. AttributeQuads.SecondUvs.Select(uv => uv + new Vector2(0.5f, 0.25f))], renderer.Mesh.Uvs2);
        // Only the emissive channel was given a transform, so the first set must come through
        // unshifted.
        AssertUvs(AttributeQuads.FirstUvs, renderer.Mesh.Uvs);
    }

    /// <summary>The Khronos pattern: its glow map lies on TEXCOORD_1, in the corner of the sheet that set reads; left out, the cube glows plain white.</summary>
    [Fact]
    public async Task The_multi_UV_test_model_reads_its_glow_from_the_second_set()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Khronos", "MultiUVTest", "MultiUVTest.glb");
        MeshRenderer renderer = Import(await File.ReadAllBytesAsync(path), new Uri(path));

        SceneMaterial material = renderer.SharedMaterial!;
        Assert.Equal(0, material.GetTextureCoordinateSet(MaterialProperties.MainTexture));
        Assert.NotNull(material.MainTexture);
        Assert.Equal(1, material.GetTextureCoordinateSet(MaterialProperties.EmissionMap));
        Assert.NotNull(material.GetTexture(MaterialProperties.EmissionMap));
        // Two maps on two sets could still be given the same picture by mistake; this tells them
        // apart.
        Assert.NotSame(material.MainTexture, material.GetTexture(MaterialProperties.EmissionMap));
        Assert.Equal(Rgba.White, material.GetColor(MaterialProperties.EmissionColor));
        // The array holds two floats per vertex, so 48 floats make 24 vertices.
        Assert.Equal(24, renderer.Mesh.Uvs2!.Length / 2);
        // The first eight floats are the first four vertices; the check below takes four floats
        // for two.
        AssertUvs([new(0.25f, 0.25f), new(0f, 0f), new(0f, 0.25f), new(0.25f, 0f)], renderer.Mesh.Uvs2[..8]);
        AssertUvs([new(0.5f, 0.5f), new(0.25004f, 0.25004f)], renderer.Mesh.Uvs[..4]);
        Assert.Null(renderer.Mesh.Colors);
        Assert.Empty(log.Warnings);
    }

    private MeshRenderer ImportedQuad(ModelRoot model) => Import(model.WriteGLB().ToArray(), new Uri("file:///tenvo/models/quad.glb"));

    private MeshRenderer Import(byte[] data, Uri address)
    {
        // The reader holds no files, so the bytes passed in must carry everything the model needs.
        using var import = new GltfImport(new AddressFetcher(new InMemoryFileReader(), new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
        // The message is built after Result has waited for the load, so it includes the errors
        // that load logged.
        Assert.True(import.LoadAsync(data, address, new GltfImportSettings()).Result, string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(import.InstantiateMainSceneAsync(parent).Result, string.Join("\n", log.Errors));
        // The import is disposed on return, so the tests read the mesh and material after that;
        // both must outlive it.
        return Assert.Single(parent.GetComponentsInChildren<MeshRenderer>());
    }

    /// <summary>
    /// Compares vectors with a flat array in which vertex i has its U at i * 2 and its V right
    /// after it: vertex 3 is at 6 and 7. The length is checked first, so that a short array fails
    /// as an assertion and not as an index error in the loop.
    /// </summary>
    private static void AssertUvs(Vector2[] expected, float[]? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Length * 2, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(
                MathF.Abs(expected[i].X - actual[i * 2]) < Tolerance && MathF.Abs(expected[i].Y - actual[(i * 2) + 1]) < Tolerance,
                $"vertex {i}: expected {expected[i]}, got ({actual[i * 2]}, {actual[(i * 2) + 1]})");
        }
    }
}
