using System.Text;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>A text model whose side file is gone: without a picture in its folder it still shows in its colour; without its buffer there is nothing to show.</summary>
public sealed class MissingSideFileTests
{
    private const string Folder = "/tenvo/models";
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();
    private readonly InMemoryFileReader files = new();

    [Fact]
    public async Task A_model_whose_picture_is_missing_loads_in_its_colour_with_one_warning_naming_the_picture()
    {
        string image = WriteQuadWithout(".png");

        SceneNode parent = world.CreateNode("Parent");
        using GltfImport import = NewImport();
        Assert.True(await import.LoadAsync(Address, new GltfImportSettings()), string.Join("\n", log.Errors));
        Assert.True(await import.InstantiateMainSceneAsync(parent));

        SceneMaterial material = Assert.Single(parent.GetComponentsInChildren<MeshRenderer>()).SharedMaterial!;
        Assert.Equal((new Rgba(0.8f, 0.6f, 0.2f, 1f), null), (material.Color, material.MainTexture));
        Assert.Empty(log.Errors);
        Assert.Contains(image, Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    /// <summary>A buffer holds what is shown; a picture named by an address of its own leads out of the folder, wherever it points.</summary>
    [Theory]
    [InlineData(".bin", null)]
    [InlineData(".png", "file:///tenvo/elsewhere/lamp.png")]
    public async Task A_model_whose_buffer_or_outside_picture_is_missing_is_refused_naming_it(string ending, string? address)
    {
        string name = WriteQuadWithout(ending, address);

        using GltfImport import = NewImport();
        Assert.False(await import.LoadAsync(Address, new GltfImportSettings()));

        Assert.Contains($"Side file '{name}' of {Address} is not there.", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    private static Uri Address => new(Path.Combine(Folder, "lamp.gltf"));

    /// <summary>
    /// Writes a textured quad as lamp.gltf with its side files, leaving out the one whose name ends
    /// so, named <paramref name="address"/> instead when given; answers the name it is left out under.
    /// </summary>
    private string WriteQuadWithout(string ending, string? address = null)
    {
        ModelRoot model = TexturedQuad.Create(TextureWrapMode.REPEAT, TextureWrapMode.REPEAT);
        model.MergeBuffers();
        var written = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        WriteContext.CreateFromDictionary(written).WithTextSettings().WriteTextSchema2("lamp.gltf", model);
        string left = Assert.Single(written.Keys, name => name.EndsWith(ending, StringComparison.Ordinal));
        if (address is not null)
        {
            written["lamp.gltf"] = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(written["lamp.gltf"]).Replace($"\"{left}\"", $"\"{address}\"", StringComparison.Ordinal));
        }

        foreach ((string name, ArraySegment<byte> bytes) in written.Where(w => w.Key != left))
        {
            files.Add(Path.Combine(Folder, name), bytes.ToArray());
        }

        return address ?? left;
    }

    private GltfImport NewImport() => new(new AddressFetcher(files, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
}
