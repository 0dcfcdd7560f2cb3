using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// A node of the scene graph: a name, a parent, children, a local position, rotation and scale,
/// an active flag, a layer and components.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = [];
    private readonly List<Component> components = [];
    private Float3 localPosition;
    private Rotation localRotation = Rotation.Identity;
    private Float3 localScale = Float3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldMatrixDirty = true;
    private bool activeSelf = true;

    internal SceneNode(SceneWorld world, string name)
    {
        World = world;
        Name = name;
    }

    public SceneWorld World { get; }

    public string Name { get; set; }

    public SceneNode? Parent { get; private set; }

    public ReadOnlyNodeList<SceneNode> Children => new(children);

    public ReadOnlyNodeList<Component> Components => new(components);

    /// <summary>Layer number 0 to 31, used by physics queries.</summary>
    public int Layer { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Root nodes marked this way survive <see cref="SceneWorld.ChangeScene"/>.</summary>
    public bool SurvivesSceneChange { get; internal set; }

    /// <summary>Increases whenever this node's world transform may have changed (also through an ancestor).</summary>
    public int TransformVersion { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneNode? n = this; n is not null; n = n.Parent)
            {
                if (!n.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        World.NotifyActivationChanged(this);
    }

    public Float3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            InvalidateWorld();
        }
    }

    public Rotation LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            InvalidateWorld();
        }
    }

    public Float3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            InvalidateWorld();
        }
    }

    /// <summary>Local-to-world matrix (row vectors: p' = p * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldMatrixDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
                worldMatrixDirty = false;
            }

            return worldMatrix;
        }
    }

    public Float3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Rotation Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverse * value;
    }

    public Float3 Up => TransformDirection(Float3.Up);
    public Float3 Forward => TransformDirection(Float3.Forward);
    public Float3 Right => TransformDirection(Float3.Right);

    public Float3 TransformPoint(Float3 local) => Vector3.Transform(local, WorldMatrix);

    public Float3 InverseTransformPoint(Float3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Rotates a local direction into world space (scale does not apply).</summary>
    public Float3 TransformDirection(Float3 local) => Rotation * local;

    public Float3 InverseTransformDirection(Float3 world) => Rotation.Inverse * world;

    /// <summary>
    /// Moves the node below a new parent (null: the scene root). By default the local values are
    /// kept; with keepWorldPose the world pose is kept instead.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (SceneNode? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        Float3 worldPosition = Position;
        Rotation worldRotation = Rotation;

        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            SurvivesSceneChange = false;
        }

        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }

        InvalidateWorld();
        World.NotifyActivationChanged(this);
    }

    /// <summary>Moves the node to the end of its parent's children, so it draws over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null || Parent.children[^1] == this)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Add(this);
        World.NotifyActivationChanged(this);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        components.Add(component);
        component.AttachTo(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first matching component on this node or, failing that, on its nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            T? found = n.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every matching component of this node and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (SceneNode child in children)
        {
            child.GetComponentsInChildren(includeInactive, results);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results;
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsSelfOrDescendantOf(SceneNode ancestor)
    {
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public SceneNode? FindChild(string name)
    {
        foreach (SceneNode child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first node of that name below this one, depth first; null when there is none.</summary>
    public SceneNode? FindDescendant(string name)
    {
        foreach (SceneNode child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDescendant(name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Destroys the node, its subtree and all their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        DestroySubtree();
    }

    private void DestroySubtree()
    {
        IsDestroyed = true;
        foreach (Component c in components.ToArray())
        {
            c.MarkDestroyed();
        }

        foreach (SceneNode child in children.ToArray())
        {
            child.DestroySubtree();
        }

        World.NotifyDestroyed(this);
    }

    private void InvalidateWorld()
    {
        World.NotifyTransformChanged();
        InvalidateSubtree();
    }

    private void InvalidateSubtree()
    {
        worldMatrixDirty = true;
        TransformVersion++;
        foreach (SceneNode child in children)
        {
            child.InvalidateSubtree();
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Scene node '{Name}' has been destroyed.");
        }
    }

    public override string ToString() => Name;
}
