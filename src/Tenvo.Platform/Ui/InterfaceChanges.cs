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

    public static void NotifyLookChanged(this Component component)
    {
        if (component.IsAttached)
        {
            component.Node.World.NotifyInterfaceLookChanged();
        }
    }
}
