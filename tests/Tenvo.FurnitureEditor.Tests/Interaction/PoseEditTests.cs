/*
 * Runs a pose edit against an in-memory host and checks the whole cycle: poses noted at the
 * beginning, written out on update, then either recorded as one undo step or dropped. The host
 * keeps a log of what was written and recorded, so each test changes item targets directly and
 * then reads those logs. Undo and redo are stored rather than run, and the test calls them itself
 * to see where the items end up. An edit has to be begun before its update and commit mean
 * anything, and a commit or a new begin ends the one that was open.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

/// <summary>One edit of a set of items' poses: what it writes while open and what its commit records.</summary>
public class PoseEditTests
{
    /// <summary>
    /// Stands in for the editor: items are looked up by placement id, and removing one from the
    /// dictionary is how a test makes an item vanish in the middle of an edit.
    /// </summary>
    private sealed class Host : IPoseEditHost
    {
        public Dictionary<string, FurnitureRuntimeInstance> Items { get; } = [];

        public List<string> Written { get; } = [];

        public List<(string Description, Action Undo, Action Redo)> Changes { get; } = [];

        public bool TryGetItem(string placementId, out FurnitureRuntimeInstance item) => Items.TryGetValue(placementId, out item!);

        public void WritePose(FurnitureRuntimeInstance item) => Written.Add(item.Placement.placementId);

        public void RecordChange(string description, Action undo, Action redo) => Changes.Add((description, undo, redo));

        /// <summary>
        /// A pose whose item is no longer present is skipped without an error, so putting back a
        /// group still works for the items that remain.
        /// </summary>
        public void PutAt(ItemPose pose)
        {
            if (Items.TryGetValue(pose.PlacementId, out FurnitureRuntimeInstance? item))
            {
                item.TargetLocal = pose.Position;
                item.TargetYaw = pose.Yaw;
            }
        }
    }

    private static (Host Host, PoseEdit Edit, FurnitureRuntimeInstance[] Items) Start(int count)
    {
        var world = new SceneWorld();
        var floor = new FloorRuntime(new FloorModel { floorId = "g" }, world.CreateNode("Floor_g"));
        var host = new Host();
        var items = new FurnitureRuntimeInstance[count];
        for (int i = 0; i < count; i++)
        {
            SceneNode root = world.CreateNode("item" + i, floor.Root);
            var placement = new FurniturePlacement { placementId = "p" + i, furnitureId = "zk-box", floorId = "g" };
            items[i] = new FurnitureRuntimeInstance(root, root.AddComponent(new BoxCollider()), root.AddComponent(new Rigidbody()), placement,
                new FurnitureCatalogItem { furnitureId = "zk-box" }, floor, root)
            {
                // Each item starts at its own x and yaw (item 2 at x = 2, turned 20 degrees), so a
                // pose put back on the wrong item shows up in the comparisons.
                TargetLocal = new Float3(i, 0f, 2f),
                TargetYaw = 10f * i,
            };
            host.Items[placement.placementId] = items[i];
        }

        return (host, new PoseEdit(host), items);
    }

    [Theory]
    [InlineData(0.2f, 0f, true)]        // moved
    [InlineData(0f, 5f, true)]          // turned
    [InlineData(0.005f, 0.005f, false)] // under both thresholds
    [InlineData(0f, 360f, false)]       // a whole turn is no turn
    public void A_group_commit_records_one_step_that_puts_every_item_back_and_redoes_the_edit_or_none_when_none_moved(float moveX, float turnDegrees, bool recorded)
    {
        var (host, edit, items) = Start(3);
        edit.Begin(items);

        // The second and third items change alike: one step still restores all three.
        foreach (FurnitureRuntimeInstance item in items[1..])
        {
            item.TargetLocal += new Float3(moveX, 0f, 0f);
            item.TargetYaw += turnDegrees;
        }

        edit.Update();
        // All three ids are expected, in the order given to the begin, although the first item has
        // not moved.
        Assert.Equal(["p0", "p1", "p2"], host.Written);

        // The distance limit is squared: 0.0001 means 0.01 m. A move of 0.005 m gives 0.000025 and
        // stays under it, while 0.2 m gives 0.04 and passes.
        Assert.Equal(recorded, edit.Commit("move", movedSquaredMeters: 0.0001f, movedDegrees: 0.01f));
        Assert.False(edit.IsOpen);
        Assert.Equal(recorded ? 1 : 0, host.Changes.Count);
        if (recorded)
        {
            // The edit left the first item alone, so it is displaced here by hand; only an undo
            // that covers the whole group brings it back to x = 0.
            items[0].TargetLocal = new Float3(9f, 0f, 9f);
            Assert.Equal("move", host.Changes[0].Description);
            host.Changes[0].Undo();
            Assert.Equal([new Float3(0f, 0f, 2f), new Float3(1f, 0f, 2f), new Float3(2f, 0f, 2f)], items.Select(i => i.TargetLocal));
            Assert.Equal([0f, 10f, 20f], items.Select(i => i.TargetYaw));

            // Redo puts every item where the edit left it, the unmoved one too.
            host.Changes[0].Redo();
            Assert.Equal([new Float3(0f, 0f, 2f), new Float3(1f + moveX, 0f, 2f), new Float3(2f + moveX, 0f, 2f)], items.Select(i => i.TargetLocal));
            Assert.Equal([0f, 10f + turnDegrees, 20f + turnDegrees], items.Select(i => i.TargetYaw));
        }
    }

    [Fact]
    public void An_abandoned_edit_a_second_begin_and_an_item_removed_meanwhile_record_nothing()
    {
        var (host, edit, items) = Start(2);
        edit.Begin(items[0]);
        items[0].TargetLocal += new Float3(1f, 0f, 0f);
        edit.Abandon();
        // With no edit open a commit returns false, even though the item still stands 1 m from
        // where it began.
        Assert.False(edit.Commit("move", 0.0001f, 0.01f));

        // A begin drops the open edit unrecorded: its item's poses before are the new ones.
        edit.Begin(items[0]);
        edit.Begin(items[1]);
        Assert.Equal(["p1"], edit.Before.Select(b => b.PlacementId));

        items[1].TargetLocal += new Float3(1f, 0f, 0f);
        // The item moved far enough to count, but the host can no longer find it when the commit
        // comes, so there is nothing to record.
        host.Items.Remove("p1");
        Assert.False(edit.Commit("move", 0.0001f, 0.01f));
        Assert.Empty(host.Changes);
    }
}
