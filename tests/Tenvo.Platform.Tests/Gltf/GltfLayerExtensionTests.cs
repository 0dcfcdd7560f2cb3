/*
 * Tests how the extensions KHR_materials_sheen, clearcoat, specular, ior, volume and transmission
 * change an imported material. Each test composes the JSON of one glTF material and passes it to
 * ImportAsync with the extension names the file must declare. ImportAsync writes a sample box as
 * text glTF, swaps its material for that JSON, loads the result from an in-memory file reader,
 * instantiates the scene and returns the material of its one renderer. The assertions then read
 * that scene material, so they cover the whole path from text to renderer.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.SampleAssets;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>Materials with the layer extensions, read from the text of a file as exporters write them.</summary>
public sealed class GltfLayerExtensionTests
{
    /// <summary>
    /// The material object is left open: the last brace closes only pbrMetallicRoughness. A test
    /// must append its extensions and the final brace, or the JSON does not parse.
    /// </summary>
    private const string CoreMaterial = """{"name":"fabric","pbrMetallicRoughness":{"baseColorFactor":[0.8,0.5,0.3,1],"metallicFactor":0,"roughnessFactor":0.7}""";
    private static readonly Rgba Base = new(0.8f, 0.5f, 0.3f, 1f);

    [Theory]
    [InlineData("KHR_materials_sheen", """{"sheenColorFactor":[1,0,0.75],"sheenRoughnessFactor":0.5}""")]
    [InlineData("KHR_materials_clearcoat", """{"clearcoatFactor":1,"clearcoatRoughnessFactor":0.1}""")]
    [InlineData("KHR_materials_specular", """{"specularFactor":0.3,"specularColorFactor":[1,1,1]}""")]
    [InlineData("KHR_materials_ior", """{"ior":1.5}""")]
    [InlineData("KHR_materials_volume", """{"thicknessFactor":0.1,"attenuationColor":[0.9,0.9,1]}""")]
    public async Task A_layer_the_renderer_approximates_or_leaves_out_keeps_the_core_material(string extension, string settings)
    {
        // With three dollar signs, three braces end the inserted settings; the two after them
        // close the extensions object and the material.
        SceneMaterial material = await ImportAsync(CoreMaterial + $$$""","extensions":{"{{{extension}}}":{{{settings}}}}}""", extension);

        // Glossiness is one minus roughness, so 0.7 becomes 0.3. The tuple compares exactly, hence
        // the rounding of the float subtraction first.
        Assert.Equal(
            (Base, MaterialRenderMode.Opaque, 0f, 0.3f),
            (material.Color, material.RenderMode, material.GetFloat(MaterialProperties.Metallic), MathF.Round(material.GetFloat(MaterialProperties.Glossiness), 5)));
    }

    [Fact]
    public async Task Sheen_gives_its_colour_and_roughness_to_the_rim_over_the_base()
    {
        SceneMaterial material = await ImportAsync(CoreMaterial + ""","extensions":{"KHR_materials_sheen":{"sheenColorFactor":[1,0,0.75],"sheenRoughnessFactor":0.5}}}""", "KHR_materials_sheen");

        Assert.Equal(new Rgba(1f, 0f, 0.75f, 1f), material.GetColor(MaterialProperties.SheenColor));
        Assert.Equal(0.5f, material.GetFloat(MaterialProperties.SheenRoughness));
    }

    /// <summary>
    /// A transmitting surface is blended, as opaque as it lets no light through, never quite
    /// vanishing; its metal part lets none through; a cut-out keeps its cut.
    /// </summary>
    [Theory]
    [InlineData("OPAQUE", 1f, 0.6f, MaterialRenderMode.Transparent, 0.4f, 0f)]
    [InlineData("OPAQUE", 1f, 0.6f, MaterialRenderMode.Transparent, 0.7f, 0.5f)]
    [InlineData("OPAQUE", 1f, 0.6f, MaterialRenderMode.Opaque, 1f, 1f)]
    [InlineData("OPAQUE", 1f, 1f, MaterialRenderMode.Transparent, GltfLayerExtensions.ClearestGlassCoverage, 0f)]
    [InlineData("BLEND", 0.5f, 0.6f, MaterialRenderMode.Transparent, 0.2f, 0f)]
    [InlineData("MASK", 1f, 0.6f, MaterialRenderMode.Cutout, 1f, 0f)]
    [InlineData("OPAQUE", 0.5f, 0f, MaterialRenderMode.Opaque, 0.5f, 0f)]
    public async Task Transmission_draws_the_surface_blended_with_the_light_it_stops(string alphaMode, float alpha, float transmission, MaterialRenderMode mode, float coverage, float metallic)
    {
        // Coverage is alpha times (1 - transmission x (1 - metallic)): 1 x (1 - 0.6 x 0.5) = 0.7
        // for the half metal, 0.5 x 0.4 = 0.2 for BLEND. Full transmission would give 0 and stops
        // at ClearestGlassCoverage. The closing braces stand in a plain string because three in a
        // row would end an insertion in this literal.
        string text = $$$"""{"name":"glass","alphaMode":"{{{alphaMode}}}","pbrMetallicRoughness":{"baseColorFactor":[0.9,0.95,1,{{{alpha}}}],"metallicFactor":{{{metallic}}},"roughnessFactor":0.05},"extensions":{"KHR_materials_transmission":{"transmissionFactor":{{{transmission}}}},"KHR_materials_volume":{"thicknessFactor":0.02"""
            + "}}}";

        SceneMaterial material = await ImportAsync(text, "KHR_materials_transmission", "KHR_materials_volume");

        Assert.Equal(mode, material.RenderMode);
        Assert.Equal(coverage, material.Color.A, 5);
        // The tint stays as written; transmission changes only the alpha.
        Assert.Equal((0.9f, 0.95f, 1f), (material.Color.R, material.Color.G, material.Color.B));
    }

    /// <summary>A box whose one material is the given JSON, imported from its text form.</summary>
    private static async Task<SceneMaterial> ImportAsync(string materialJson, params string[] extensions)
    {
        ModelRoot model = new GlbWriter().Box("paint", Vector4.One, Vector3.Zero, Vector3.One).ToModel("Box");
        var written = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        WriteContext.CreateFromDictionary(written).WithTextSettings().WriteTextSchema2("model.gltf", model);
        JsonNode json = JsonNode.Parse(written["model.gltf"].AsSpan())!;
        // The mesh refers to its material by index, so replacing entry 0 is enough to dress the
        // box in the given JSON.
        json["materials"]![0] = JsonNode.Parse(materialJson);
        json["extensionsUsed"] = new JsonArray([.. extensions.Select(e => JsonValue.Create(e))]);

        var files = new InMemoryFileReader();
        foreach ((string name, ArraySegment<byte> bytes) in written)
        {
            // Only the JSON is swapped; the buffer is stored as written. The folder must match the
            // address given to LoadAsync, against which the side files are resolved.
            files.Add("/models/" + name, name == "model.gltf" ? Encoding.UTF8.GetBytes(json.ToJsonString()) : bytes.ToArray());
        }

        var log = new MessageList();
        using var import = new GltfImport(new AddressFetcher(files, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
        // The logged errors become the assertion's message, so a refused load shows its reason.
        Assert.True(await import.LoadAsync(files.Read("/models/model.gltf", long.MaxValue).Bytes!, new Uri("/models/model.gltf"), new GltfImportSettings()), string.Join("\n", log.Errors));
        SceneNode parent = new SceneWorld().CreateNode("Parent");
        Assert.True(await import.InstantiateMainSceneAsync(parent));
        return Assert.Single(parent.GetComponentsInChildren<MeshRenderer>()).SharedMaterial!;
    }
}
