namespace Tenvo.Platform.Raylib;

/// <summary>
/// Keeps the GPU copy of scene resources (meshes, textures): uploads one on first use and again
/// after its version changes, and unloads the ones not drawn with for a while. First uploads may
/// be spread over frames: once a frame has uploaded its budget, the next new resource waits for
/// a later frame, so forty models arriving together do not hold up one frame.
/// </summary>
internal sealed class GpuCache<TSource, TGpu> : IDisposable
    where TSource : class
{
    private const int UnusedFramesBeforeUnload = 300;

    private readonly Dictionary<TSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> stale = [];
    private readonly Func<TSource, int> versionOf;
    private readonly Func<TSource, TGpu> upload;
    private readonly Action<TGpu> unload;

    private readonly Func<TSource, long> bytesOf;
    private readonly long bytesPerFrame;
    private readonly Func<TSource, bool> ready;
    private long budgetFrame = -1;
    private long uploadedThisFrame;

    /// <param name="ready">Whether a resource not yet uploaded can go up now; one being prepared elsewhere waits, drawing nothing.</param>
    public GpuCache(Func<TSource, int> versionOf, Func<TSource, TGpu> upload, Action<TGpu> unload, Func<TSource, long>? bytesOf = null, long bytesPerFrame = long.MaxValue,
        Func<TSource, bool>? ready = null)
    {
        this.ready = ready ?? (_ => true);
        this.versionOf = versionOf;
        this.upload = upload;
        this.unload = unload;
        this.bytesOf = bytesOf ?? (_ => 0);
        this.bytesPerFrame = bytesPerFrame;
    }

    /// <summary>
    /// The GPU copy, or false when the resource was never uploaded and is not ready yet or this
    /// frame's budget is spent (a frame's first upload always goes). A changed resource is uploaded again at once.
    /// </summary>
    public bool TryGet(TSource source, long frame, out TGpu gpu)
    {
        if (!entries.ContainsKey(source))
        {
            if (!ready(source))
            {
                gpu = default!;
                return false;
            }

            if (frame != budgetFrame)
            {
                budgetFrame = frame;
                uploadedThisFrame = 0;
            }

            long bytes = bytesOf(source);
            if (uploadedThisFrame > 0 && uploadedThisFrame + bytes > bytesPerFrame)
            {
                gpu = default!;
                return false;
            }

            uploadedThisFrame += bytes;
        }

        gpu = Get(source, frame);
        return true;
    }

    public TGpu Get(TSource source, long frame)
    {
        int version = versionOf(source);
        if (!entries.TryGetValue(source, out Entry? entry) || entry.Version != version)
        {
            if (entry is not null)
            {
                unload(entry.Gpu);
            }

            entry = new Entry(version, upload(source));
            entries[source] = entry;
        }

        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Unloads the GPU copy now; the next use uploads it again.</summary>
    public void Forget(TSource source)
    {
        if (entries.Remove(source, out Entry? entry))
        {
            unload(entry.Gpu);
        }
    }

    /// <summary>Unloads what was not drawn recently.</summary>
    public void Collect(long frame)
    {
        stale.Clear();
        foreach (var (source, entry) in entries)
        {
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                stale.Add(source);
            }
        }

        foreach (TSource source in stale)
        {
            unload(entries[source].Gpu);
            entries.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            unload(entry.Gpu);
        }

        entries.Clear();
    }

    private sealed class Entry(int version, TGpu gpu)
    {
        public int Version { get; } = version;

        public TGpu Gpu { get; } = gpu;

        public long LastUsedFrame { get; set; }
    }
}
