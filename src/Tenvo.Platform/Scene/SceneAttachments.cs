using System.Runtime.CompilerServices;

namespace Tenvo.Platform.Scene;

/// <summary>
/// What the layers above the scene keep per scene (the physics layer its collision world), made
/// on first use and living as long as the scene. Each kind has a slot number of its own, so one
/// is found by an array read: callers find theirs at every query, to which a weak table's
/// lookup added 3-4%.
/// </summary>
public sealed class SceneAttachments
{
    private static int kinds;

    private readonly SceneWorld scene;
    private readonly Lock gate = new();

    // Replaced whole when one is added, so a reader on another thread sees the old array or the new one complete.
    private object?[] slots = [];

    internal SceneAttachments(SceneWorld scene)
    {
        this.scene = scene;
    }

    /// <summary>The scene's attachment of this kind, made by <paramref name="create"/> the first time it is asked for.</summary>
    // Inlined where the kind is known, the slot number and the type test are constants.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetOrAdd<T>(Func<SceneWorld, T> create) where T : class
    {
        int slot = Slot<T>.Index;
        object?[] current = slots;
        return slot < current.Length && current[slot] is T found ? found : Add(slot, create);
    }

    private T Add<T>(int slot, Func<SceneWorld, T> create) where T : class
    {
        lock (gate)
        {
            if (slot < slots.Length && slots[slot] is T made)
            {
                return made;
            }

            T value = create(scene);
            var grown = new object?[System.Math.Max(slots.Length, slot + 1)];
            slots.CopyTo(grown, 0);
            grown[slot] = value;
            Volatile.Write(ref slots, grown);
            return value;
        }
    }

    /// <summary>The slot of one kind of attachment, numbered when the kind is first asked for.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref kinds) - 1;
    }
}
