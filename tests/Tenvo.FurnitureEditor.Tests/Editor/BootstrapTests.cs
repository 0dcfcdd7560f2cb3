/*
 * Checks through EditorHarness that one editor runtime exists per world, however often it is asked
 * for, and that its start step runs once.
 */
using Tenvo.FurnitureEditor.Tests.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Editor;

public class BootstrapTests
{
    [Fact]
    public void The_runtime_is_created_once_and_survives_scene_changes()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        harness.Start();
        // Start has already produced an editor, so this second request must add neither another
        // bootstrap nor another controller.
        TenvoFurnitureEditorBootstrap.CreateRuntime(harness.Services);

        Assert.Single(harness.World.FindComponents<TenvoFurnitureEditorBootstrap>());
        Assert.Single(harness.World.FindComponents<TenvoFurnitureEditorController>());

        harness.World.ChangeScene();
        Assert.Single(harness.World.FindComponents<TenvoFurnitureEditorController>());
        // Start leaves six roots, camera and lights among them; after the scene change the
        // bootstrap's root is the only one left.
        Assert.Equal("TenvoFurnitureEditorBootstrap", harness.World.Roots.Single().Name);
    }

    [Fact]
    public void A_second_bootstrap_destroys_its_own_node()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        harness.Start();

        SceneNode intruder = harness.World.CreateNode("Intruder");
        intruder.AddComponent(new TenvoFurnitureEditorBootstrap(harness.Services));

        // No frame runs after AddComponent, so the node must already count as destroyed when the
        // call returns.
        Assert.True(intruder.IsDestroyed);
        Assert.Single(harness.World.FindComponents<TenvoFurnitureEditorController>());
    }

    [Fact]
    public void The_start_step_runs_once_before_the_first_frame_step()
    {
        using EditorHarness harness = EditorHarness.Desktop(SessionFixtures.WithFloors("", ("g", "G", 0)));
        harness.Start();
        harness.RunFrames(5);

        // A start step repeated on later frames would leave more than one camera and more than one
        // greeting.
        Assert.Single(harness.World.Roots, n => n.Name == "EditorCamera");
        Assert.Single(harness.Statuses, s => s.Message == "Editing Test House");
    }
}
