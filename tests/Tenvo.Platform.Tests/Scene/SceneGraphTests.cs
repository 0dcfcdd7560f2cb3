/*
 * Checks the scene graph: how poses, activity, components and destruction pass between a
 * `SceneNode` and its relatives, and how `SceneWorld` ticks behaviours and changes scenes. Each
 * test builds a world of its own, so nothing carries over. Two small components, `Tag` and
 * `Counter`, record the callbacks they receive, and `AssertClose` compares vectors with room for
 * rounding.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public class SceneGraphTests
{
    private sealed class Tag : Component
    {
        /// <summary>
        /// A count instead of a flag, so that a second callback would show.
        /// </summary>
        public int Destroyed { get; private set; }

        protected override void OnDestroyed() => Destroyed++;
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Keeps the calls in the order they came, which lets one comparison check order and number
        /// together.
        /// </summary>
        public List<string> Calls { get; } = [];

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update() => Calls.Add("update");
    }

    [Fact]
    public void World_transforms_compose_translation_rotation_and_scale_down_the_chain()
    {
        var world = new SceneWorld();
        SceneNode parent = world.CreateNode("parent");
        parent.LocalPosition = new Float3(10f, 0f, 0f);
        parent.LocalRotation = Rotation.Yaw(90f);
        parent.LocalScale = new Float3(2f, 2f, 2f);
        SceneNode child = world.CreateNode("child", parent);
        child.LocalPosition = new Float3(0f, 1f, 1f);

        // Scale comes first, then rotation, then translation: (0, 1, 1) doubles to (0, 2, 2), the
        // quarter turn takes +Z to +X and gives (2, 2, 0), and the parent's 10 along X makes (12,
        // 2, 0).
        AssertClose(new Float3(12f, 2f, 0f), child.Position);
        AssertClose(new Float3(1f, 0f, 0f), child.Forward);
        AssertClose(new Float3(0f, 1f, 1f), parent.InverseTransformPoint(child.Position));

        // The child's position has been read already, so a value remembered from before the parent
        // moved would fail here.
        parent.LocalPosition = new Float3(0f, 5f, 0f);
        AssertClose(new Float3(2f, 7f, 0f), child.Position);
    }

    [Fact]
    public void Setting_a_world_pose_under_a_turned_parent_gives_back_the_same_world_pose()
    {
        var world = new SceneWorld();
        SceneNode parent = world.CreateNode("parent");
        parent.LocalPosition = new Float3(1f, 2f, 3f);
        parent.LocalRotation = Rotation.FromEuler(10f, 40f, 0f);
        SceneNode child = world.CreateNode("child", parent);

        // Both setters take world values and must undo the parent's turn and offset. The position
        // is checked after the rotation is set, so turning the child must not shift it.
        child.Position = new Float3(-4f, 0.5f, 8f);
        child.Rotation = Rotation.Yaw(-30f);

        AssertClose(new Float3(-4f, 0.5f, 8f), child.Position);
        AssertClose(Rotation.Yaw(-30f) * Float3.Forward, child.Forward);
    }

    [Fact]
    public void Reparenting_keeps_local_values_unless_asked_to_keep_the_world_pose()
    {
        var world = new SceneWorld();
        SceneNode a = world.CreateNode("a");
        a.LocalPosition = new Float3(5f, 0f, 0f);
        SceneNode b = world.CreateNode("b");
        b.LocalPosition = new Float3(1f, 0f, 0f);

        // The local (1, 0, 0) stays as it is and now counts from the parent at 5, giving 6.
        b.SetParent(a);
        AssertClose(new Float3(6f, 0f, 0f), b.Position);

        // Detached with its pose kept, the node stays at 6; keeping local values would put it back
        // at 1.
        b.SetParent(null, keepWorldPose: true);
        AssertClose(new Float3(6f, 0f, 0f), b.Position);
        Assert.Contains(b, world.Roots);
        // A node cannot be its own parent, which would close the chain into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var world = new SceneWorld();
        SceneNode root = world.CreateNode("root");
        SceneNode mid = world.CreateNode("mid", root);
        SceneNode leaf = world.CreateNode("leaf", mid);

        // Switching off an ancestor leaves the node's own flag alone, so only the hierarchy's
        // answer changes.
        root.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);

        root.SetActive(true);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void Components_are_found_on_the_node_or_its_nearest_ancestor()
    {
        var world = new SceneWorld();
        SceneNode root = world.CreateNode("root");
        Tag rootTag = root.AddComponent(new Tag());
        SceneNode mid = world.CreateNode("mid", root);
        Tag midTag = mid.AddComponent(new Tag());
        SceneNode leaf = world.CreateNode("leaf", mid);

        // The search starts at the node itself and climbs: `leaf` has no tag and finds the one on
        // `mid` before the root's, while the root finds its own.
        Assert.Same(midTag, leaf.GetComponentInParent<Tag>());
        Assert.Same(rootTag, root.GetComponentInParent<Tag>());
        Assert.Null(world.CreateNode("other").GetComponentInParent<Tag>());
        // The downward search counts the starting node too: one tag on the root and one on `mid`.
        Assert.Equal(2, root.GetComponentsInChildren<Tag>().Count);
    }

    [Fact]
    public void Destroying_a_node_destroys_its_subtree_and_components_at_once()
    {
        var world = new SceneWorld();
        SceneNode root = world.CreateNode("root");
        SceneNode child = world.CreateNode("child", root);
        Tag tag = world.CreateNode("grandchild", child).AddComponent(new Tag());

        child.Destroy();
        // Destroying a node again must do nothing; the count of 1 below would otherwise be 2.
        child.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.True(tag.IsDestroyed);
        Assert.Equal(1, tag.Destroyed);
        Assert.Empty(root.Children);
        Assert.Empty(world.FindComponents<Tag>());
    }

    [Fact]
    public void Kept_roots_survive_a_scene_change_and_everything_else_goes()
    {
        var world = new SceneWorld();
        SceneNode kept = world.CreateNode("kept");
        world.KeepAcrossSceneChanges(kept);
        SceneNode child = world.CreateNode("child", kept);
        SceneNode gone = world.CreateNode("gone");

        world.ChangeScene();

        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        // Only a root can be kept. The child survived as part of its parent's tree, but asking to
        // keep it by itself is refused.
        Assert.Throws<InvalidOperationException>(() => world.KeepAcrossSceneChanges(child));
    }

    [Fact]
    public void Behaviours_start_once_before_their_first_update_and_only_while_active()
    {
        var world = new SceneWorld();
        SceneNode node = world.CreateNode("n");
        Counter counter = node.AddComponent(new Counter());

        world.Tick();
        node.SetActive(false);
        world.Tick();
        node.SetActive(true);
        world.Tick();
        node.Destroy();
        world.Tick();

        // The first tick starts and updates, the second finds the node inactive, the third updates
        // without starting again, and the fourth comes after the destruction.
        Assert.Equal(["start", "update", "update"], counter.Calls);
    }

    [Fact]
    public void Transform_versions_change_for_the_node_and_its_descendants()
    {
        var world = new SceneWorld();
        SceneNode root = world.CreateNode("root");
        SceneNode child = world.CreateNode("child", root);
        int before = child.TransformVersion;

        root.LocalPosition = new Float3(1f, 0f, 0f);

        // Only a difference is required, so the version need not grow by any fixed step.
        Assert.NotEqual(before, child.TransformVersion);
    }

    /// <summary>
    /// The tolerance takes up float rounding from rotations, and a distance equal to it still
    /// passes.
    /// </summary>
    internal static void AssertClose(Float3 expected, Float3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Float3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
