/*
 * Plays both the bridge and the platform identity, so EditorHarness.Phone can pass one object for
 * both roles. Handles from OpenClass write into their host's Calls list, which therefore shows the
 * order of calls across all handles.
 */
using Tenvo.Platform.Host;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>
/// The phone's host app: records every handle opened and released and every activity call,
/// and throws where a test asks it to.
/// </summary>
public sealed class FakePhoneHost : IHostBridge, IPlatformIdentity
{
    public bool IsOnPhone => true;

    public string? LaunchPayload { get; set; }

    public bool ThrowOnFinishWithResult { get; set; }

    public bool ThrowOnOpen { get; set; }

    public List<string> Calls { get; } = [];

    public List<string> Results { get; } = [];

    public int OpenHandles { get; private set; }

    public IHostActivityHandle OpenClass(string fullyQualifiedClassName)
    {
        // Throws before anything is recorded, so a failed open leaves no call and no handle to
        // release.
        if (ThrowOnOpen)
        {
            throw new InvalidOperationException("class not found: " + fullyQualifiedClassName);
        }

        Calls.Add("open " + fullyQualifiedClassName);
        OpenHandles++;
        return new Handle(this);
    }

    private sealed class Handle(FakePhoneHost host) : IHostActivityHandle
    {
        public string? GetLaunchPayload()
        {
            host.Calls.Add("getLaunchPayload");
            return host.LaunchPayload;
        }

        public void FinishWithResult(string resultJson)
        {
            host.Calls.Add("finishWithResult");
            // The attempt is already in Calls, but a rejected result never reaches Results.
            if (host.ThrowOnFinishWithResult)
            {
                throw new InvalidOperationException("host rejected the result");
            }

            host.Results.Add(resultJson);
        }

        public void FinishCancelled() => host.Calls.Add("finishCancelled");

        public void Dispose()
        {
            host.Calls.Add("release");
            // Every Dispose subtracts one, so zero means that releases match opens.
            host.OpenHandles--;
        }
    }
}
