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
        using EditorHarness harness = EditorHarness.WithModelMemory(session, new MemoryBudget(budgetBytes), files => reader = new SlowModelReader(files, expectedMostAtOnce, TimeSpan.FromMilliseconds(50)));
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
}
