using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>One model address's import, shared by every placement that shows it, with what its load said.</summary>
internal sealed class SharedModel(string address, GltfImport import, ModelLoadRecord record)
{
    public string Address { get; } = address;

    public GltfImport Import { get; } = import;

    public ModelLoadRecord Record { get; } = record;

    /// <summary>The load, started by the first placement; every later one waits for the same.</summary>
    public Task<bool> Loaded { get; set; } = Task.FromResult(false);

    public int Users { get; set; }
}

/// <summary>
/// The model imports in use, one per address: three hundred chairs of one model read, decode
/// and hold it once. An import is released when its last user lets go, and all at teardown.
/// </summary>
internal sealed class SharedModelImports
{
    private readonly Dictionary<string, SharedModel> byAddress = new(StringComparer.Ordinal);

    /// <summary>How many imports were made over the editor's life.</summary>
    public int ImportsMade { get; private set; }

    /// <summary>The address's import, made (and its load started) by <paramref name="start"/> when there is none; the caller becomes a user.</summary>
    public SharedModel Acquire(string address, Func<SharedModel> start)
    {
        if (!byAddress.TryGetValue(address, out SharedModel? model))
        {
            model = start();
            byAddress[address] = model;
            ImportsMade++;
        }

        model.Users++;
        return model;
    }

    /// <summary>One user lets go; the last one releases the import.</summary>
    public void Release(SharedModel model)
    {
        if (--model.Users > 0)
        {
            return;
        }

        if (byAddress.TryGetValue(model.Address, out SharedModel? current) && current == model)
        {
            byAddress.Remove(model.Address);
        }

        model.Import.Dispose();
    }

    /// <summary>Releases every import still held, loads in flight included (teardown).</summary>
    public void ReleaseAll()
    {
        foreach (SharedModel model in byAddress.Values)
        {
            model.Import.Dispose();
        }

        byAddress.Clear();
    }
}

/// <summary>A placement's hold on a shared import, kept while its model is shown below <see cref="Root"/>.</summary>
internal sealed class ModelImportUse(SharedModelImports imports, SharedModel model, SceneNode root) : IDisposable
{
    private bool released;

    public SceneNode Root { get; } = root;

    public void Dispose()
    {
        if (!released)
        {
            released = true;
            imports.Release(model);
        }
    }
}
