namespace Tenvo.Platform.Gltf;

/// <summary>How a model file is imported.</summary>
/// <param name="GenerateMipmaps">Whether textures get mipmaps.</param>
/// <param name="AnisotropicFilterLevel">Anisotropic filtering of textures (0 for none).</param>
/// <param name="UniqueNodeNames">Whether repeated node names are made unique.</param>
public sealed record GltfImportSettings(bool GenerateMipmaps = true, int AnisotropicFilterLevel = 3, bool UniqueNodeNames = true);

/// <summary>Receives what the importer has to say about a load.</summary>
public interface IGltfLogger
{
    void Error(string message);

    void Warning(string message);

    void Info(string message);
}
