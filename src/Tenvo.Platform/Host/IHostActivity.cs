namespace Tenvo.Platform.Host;

/// <summary>The static methods of the host app's activity class that the editor calls.</summary>
public interface IHostActivity
{
    /// <summary>"getLaunchPayload": the session payload JSON of this launch, or null.</summary>
    string? GetLaunchPayload();

    /// <summary>"finishWithResult": hands the result JSON over and closes the editor's screen.</summary>
    void FinishWithResult(string resultJson);

    /// <summary>"finishCancelled": closes the editor's screen as cancelled.</summary>
    void FinishCancelled();
}

/// <summary>A handle to the host activity class, opened for one call and released right after it.</summary>
public interface IHostActivityHandle : IHostActivity, IDisposable
{
}

/// <summary>The platform's bridge to the host app's code: opens handles to its classes by name.</summary>
public interface IHostBridge
{
    IHostActivityHandle OpenClass(string fullyQualifiedClassName);
}
