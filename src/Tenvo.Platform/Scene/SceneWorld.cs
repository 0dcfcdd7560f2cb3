using Tenvo.Platform.Services;

namespace Tenvo.Platform.Scene;

/// <summary>
/// The loaded scene: its root nodes, the behaviours that take part in the frame loop and the
/// scene-wide lighting settings.
/// </summary>
public sealed class SceneWorld
{
    private readonly List<SceneNode> roots = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> frameSnapshot = [];
    private int destroyedSinceSweep;

    public IReadOnlyList<SceneNode> Roots => roots;

    public SceneLighting Lighting { get; } = new();

    /// <summary>What the layers above the scene keep per scene, such as its collision world.</summary>
    public SceneAttachments Attachments { get; }

    /// <summary>Increases whenever any node's transform changes.</summary>
    public int TransformVersion { get; private set; }

    public SceneWorld()
    {
        Attachments = new SceneAttachments(this);
    }

    /// <summary>The screen the scene is shown on; cameras take their viewport from it.</summary>
    public IScreen? Screen { get; set; }

    /// <summary>Increases whenever a node is activated, deactivated, re-parented, reordered or destroyed.</summary>
    public int ActivationVersion { get; private set; }

    /// <summary>Increases whenever an interface element changes where it lies or how big it wants to be.</summary>
    public int InterfaceLayoutVersion { get; private set; }

    /// <summary>Increases whenever an interface element changes how it looks (colour, opacity, caret).</summary>
    public int InterfaceLookVersion { get; private set; }

    /// <summary>An interface element moved or changed size: canvases lay out and draw again.</summary>
    public void NotifyInterfaceLayoutChanged() => InterfaceLayoutVersion++;

    /// <summary>An interface element changed its looks only: canvases draw again without a layout pass.</summary>
    public void NotifyInterfaceLookChanged() => InterfaceLookVersion++;

    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(this, name);
        if (parent is null)
        {
            AddRoot(node);
        }
        else
        {
            node.SetParent(parent);
        }

        return node;
    }

    /// <summary>Marks a root node to survive scene changes.</summary>
    public void KeepAcrossSceneChanges(SceneNode node)
    {
        if (node.Parent is not null)
        {
            throw new InvalidOperationException($"Only root nodes can survive scene changes; '{node.Name}' has a parent.");
        }

        node.SurvivesSceneChange = true;
    }

    /// <summary>Unloads the scene: destroys every root node that is not kept across scene changes.</summary>
    public void ChangeScene()
    {
        foreach (SceneNode root in roots.ToArray())
        {
            if (!root.SurvivesSceneChange)
            {
                root.Destroy();
            }
        }
    }

    /// <summary>Destroys everything, kept nodes included (the application is ending).</summary>
    public void DestroyAll()
    {
        foreach (SceneNode root in roots.ToArray())
        {
            root.Destroy();
        }
    }

    /// <summary>Every live component of the type anywhere in the scene, inactive nodes included.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var results = new List<T>();
        foreach (SceneNode root in roots)
        {
            root.GetComponentsInChildren(includeInactive: true, results);
        }

        return results;
    }

    /// <summary>
    /// One frame of the loop: first the start step of every behaviour attached since the last frame,
    /// then the per-frame step of every running behaviour, in the order they were attached.
    /// </summary>
    public void Tick()
    {
        if (destroyedSinceSweep > 0)
        {
            SweepDestroyedBehaviours();
        }

        frameSnapshot.Clear();
        frameSnapshot.AddRange(behaviours);

        foreach (Behaviour b in frameSnapshot)
        {
            if (!b.HasStarted && b.RunsThisFrame)
            {
                b.HasStarted = true;
                b.Start();
            }
        }

        foreach (Behaviour b in frameSnapshot)
        {
            if (b.HasStarted && b.RunsThisFrame)
            {
                b.Update();
            }
        }
    }

    internal void Register(Behaviour behaviour) => behaviours.Add(behaviour);

    internal void AddRoot(SceneNode node)
    {
        roots.Add(node);
        ActivationVersion++;
    }

    internal void RemoveRoot(SceneNode node)
    {
        roots.Remove(node);
        ActivationVersion++;
    }

    internal void NotifyActivationChanged(SceneNode node) => ActivationVersion++;

    private void SweepDestroyedBehaviours()
    {
        behaviours.RemoveAll(b => b.IsDestroyed);
        destroyedSinceSweep = 0;
    }

    internal void NotifyTransformChanged() => TransformVersion++;

    internal void NotifyDestroyed(SceneNode node)
    {
        // Destroyed behaviours no longer run; they leave the list in one sweep (at the next tick,
        // or once they are half of it), since searching the list for each destroyed node made
        // clearing a list of 2,000 tiles quadratic.
        if (++destroyedSinceSweep > behaviours.Count / 2)
        {
            SweepDestroyedBehaviours();
        }

        ActivationVersion++;
    }
}
