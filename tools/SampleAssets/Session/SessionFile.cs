/*
 * Deserializes the session JSON into records that hold just the members declared here; other JSON
 * properties are skipped.
 */
using System.Text.Json;

namespace Tenvo.SampleAssets.Session;

/// <summary>The parts of a session file that say which models to write and at what size.</summary>
public sealed record SessionFile(PropertyEntry Property, IReadOnlyList<CatalogItem> FurnitureCatalog)
{
    /// <summary>
    /// With these two settings a missing constructor parameter, or a null for a non-nullable one,
    /// throws a JsonException instead of becoming a default value.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    public static SessionFile Read(string path)
    {
        using FileStream stream = File.OpenRead(path);
        // The nullability setting does not cover the root value, so a file holding just "null"
        // gets here as null.
        return JsonSerializer.Deserialize<SessionFile>(stream, Options)
            ?? throw new InvalidDataException($"{path} holds no session.");
    }
}

public sealed record PropertyEntry(IReadOnlyList<FloorEntry> Floors);

public sealed record FloorEntry(string FloorId, string EditorModelUri);

public sealed record CatalogItem(
    string FurnitureId,
    string Category,
    string ModelUri,
    float FootprintWidthMeters,
    float FootprintDepthMeters,
    float HeightMeters);
