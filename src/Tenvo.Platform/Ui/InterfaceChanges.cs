using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>How interface components tell their canvases that something changed.</summary>
internal static class InterfaceChanges
{
    public static void NotifyLayoutChanged(this Component component)
    {
        if (component.IsAttached)
        {
            component.Node.World.NotifyInterfaceLayoutChanged();
        }
    }

    /// <summary>Sets a field of the component that changes its layout, telling the canvases when the value is new.</summary>
    public static void SetLayoutField<T>(this Component component, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            component.NotifyLayoutChanged();
        }
    }

    public static void NotifyLookChanged(this Component component)
    {
        if (component.IsAttached)
        {
            component.Node.World.NotifyInterfaceLookChanged();
        }
    }
}
