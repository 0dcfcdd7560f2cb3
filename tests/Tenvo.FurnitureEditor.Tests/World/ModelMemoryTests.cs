using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.World;

public class ModelMemoryTests
{
    /// <summary>
    /// Three models of their own files: a budget smaller than any one lets them in one at a time,
    /// each still loading when its turn comes; a large one lets them read side by side.
    /// </summary>
    [Theory]
    [InlineData(1L, 1)]
    [InlineData(1L << 30, 3)]
    public void Model_loads_read_side_by_side_only_as_far_as_the_memory_budget_lets_them(long budgetBytes, int expectedMostAtOnce)
    {
        string[] items = ["zk-sofa", "zk-box", "zk-dresser"];
        string session = TestSessions.OneFloor(("a", items[0], 2f, 2f, 0f), ("b", items[1], 5f, 2f, 0f), ("c", items[2], 8f, 2f, 0f));
        foreach (string item in items)
        {
            session = TestSessions.WithItemModel(session, item, $"models/{item}.glb");
        }

        SlowModelReader? reader = null;
        using EditorHarness harness = EditorHarness.WithModelMemory(session, new MemoryBudget(budgetBytes), files => reader = new SlowModelReader(files));
        foreach (string item in items)
        {
            harness.WriteFile($"models/{item}.glb", TestModels.Box(new Vector3(-0.4f, 0f, -0.4f), new Vector3(0.4f, 0.8f, 0.4f)));
        }

        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(harness.RunUntil(() => controller.Placements.Values.All(p => p.PlaceholderVisual is null)));
        Assert.Equal(3, reader!.Reads);
        Assert.Equal(expectedMostAtOnce, reader.MostAtOnce);
        Assert.Equal(0, harness.Services.ModelMemory.Used);
    }

    /// <summary>Reads model files slowly enough that reads let in together overlap, counting how many run at once.</summary>
    private sealed class SlowModelReader(IFileReader files) : IFileReader
    {
        private int running;
        private int mostAtOnce;
        private int reads;

        public int MostAtOnce => Volatile.Read(ref mostAtOnce);

        public int Reads => Volatile.Read(ref reads);

        public FileRead Read(string path, long maxBytes)
        {
            if (!path.EndsWith(".glb", StringComparison.Ordinal))
            {
                return files.Read(path, maxBytes);
            }

            int now = Interlocked.Increment(ref running);
            InterlockedMax(ref mostAtOnce, now);
            Interlocked.Increment(ref reads);
            Thread.Sleep(150);
            Interlocked.Decrement(ref running);
            return files.Read(path, maxBytes);
        }

        public long? SizeOf(string path) => files.SizeOf(path);

        public string RealPath(string path) => files.RealPath(path);

        private static void InterlockedMax(ref int target, int value)
        {
            for (int seen = Volatile.Read(ref target); value > seen; seen = Volatile.Read(ref target))
            {
                if (Interlocked.CompareExchange(ref target, value, seen) == seen)
                {
                    return;
                }
            }
        }
    }
}
