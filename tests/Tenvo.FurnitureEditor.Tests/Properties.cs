// Tests share static editor state (query buffers, caches) and temporary folders: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
