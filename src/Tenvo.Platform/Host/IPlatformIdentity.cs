namespace Tenvo.Platform.Host;

/// <summary>Which platform the program runs on.</summary>
public interface IPlatformIdentity
{
    /// <summary>True when the program runs inside the phone's host app.</summary>
    bool IsOnPhone { get; }
}

/// <summary>A desktop run: never on the phone.</summary>
public sealed class DesktopPlatformIdentity : IPlatformIdentity
{
    public bool IsOnPhone => false;
}
