/*
 * Builds a session on disk for tests that bring their own furniture models. The constructor makes
 * a temporary folder and writes the floor model, Place writes a furniture model and remembers
 * where it stands, and Write turns the remembered items into a catalog and a layout in one JSON
 * file. Call Place before Write, since items added later are not in the file. Keep the instance
 * undisposed while the session is in use, because Dispose deletes the models along with it.
 */
using System.Numerics;
using System.Text.Json;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>
/// A session of one 6 x 5 m floor (a plain grey slab model, which takes shadows) and furniture
/// models of the test's own, each placed once, written with the models into a folder of its own.
/// </summary>
internal sealed class FixtureSession : IDisposable
{
    /// <summary>
    /// One fixed value fills all the timestamps, so the session's times do not depend on when the
    /// test runs.
    /// </summary>
    private const long Epoch = 1760000000000L;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-materials-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Id, float X, float Z)> items = [];

    public FixtureSession()
    {
        Directory.CreateDirectory(folder);
        // The slab runs from y = -0.1 to y = 0, so furniture placed at height 0 stands on its top.
        // Its 6 by 5 outline matches the editable area in Write.
        File.WriteAllBytes(Path.Combine(folder, "floor.glb"),
            new GlbWriter().Box("boards", new Vector4(0.7f, 0.7f, 0.7f, 1f), new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0f, 5f)).ToGlb("Floor"));
    }

    /// <summary>Places the model at a floor point, unturned; its id names the catalog item and the placement.</summary>
    public FixtureSession Place(string id, byte[] glb, float x, float z)
    {
        // The id becomes a file name and must be unique: a repeated one would overwrite the
        // earlier model and list the item twice.
        File.WriteAllBytes(Path.Combine(folder, id + ".glb"), glb);
        items.Add((id, x, z));
        return this;
    }

    /// <summary>Writes the session file and answers its path.</summary>
    public string Write()
    {
        // The serializer uses these member names unchanged as the JSON keys, so renaming one
        // changes the session format.
        var payload = new
        {
            property = new
            {
                propertyId = "prop-fixtures", propertyName = "Fixtures", assetVersion = 1,
                floors = new[]
                {
                    new
                    {
                        floorId = "studio", floorName = "Studio", levelIndex = 0, elevationMeters = 0f, editorModelUri = Path.Combine(folder, "floor.glb"),
                        editableArea = new { points = new[] { new { x = 0f, z = 0f }, new { x = 6f, z = 0f }, new { x = 6f, z = 5f }, new { x = 0f, z = 5f } } },
                    },
                },
            },
            furnitureCatalog = items.Select(i => new
            {
                furnitureId = i.Id, name = i.Id, category = "decor", modelUri = Path.Combine(folder, i.Id + ".glb"),
                footprintWidthMeters = 0.8f, footprintDepthMeters = 0.8f, heightMeters = 1f,
            }),
            layout = new
            {
                schemaVersion = 2, layoutId = "layout-fixtures", propertyId = "prop-fixtures", propertyAssetVersion = 1, lastActiveFloorId = "studio",
                createdAtEpochMs = Epoch, updatedAtEpochMs = Epoch,
                floors = new[]
                {
                    new
                    {
                        floorId = "studio", updatedAtEpochMs = Epoch,
                        placements = items.Select(i => new
                        {
                            placementId = i.Id, furnitureId = i.Id, floorId = "studio",
                            localTransform = new { position = new { x = i.X, y = 0f, z = i.Z }, rotationEulerDeg = new { x = 0f, y = 0f, z = 0f }, scale = new { x = 1f, y = 1f, z = 1f } },
                            createdAtEpochMs = Epoch, updatedAtEpochMs = Epoch,
                        }),
                    },
                },
                orphanedPlacements = Array.Empty<object>(), placementFrame = "floor-file",
            },
            entrySource = "end-to-end",
        };
        string path = Path.Combine(folder, "session.json");
        // The Select queries over items run only here, while the payload is being serialized.
        File.WriteAllText(path, JsonSerializer.Serialize(payload));
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
