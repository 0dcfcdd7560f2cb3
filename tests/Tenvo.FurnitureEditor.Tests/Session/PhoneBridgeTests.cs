/*
 * Runs the editor against a fake phone host and checks what crosses the bridge between them. Each
 * test sets up the host before Start, because the first frame already fetches the launch payload,
 * and then closes the editor or lets it end by itself. The host's recorded calls and results show
 * what was sent, and the log shows which failures were caught.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;

namespace Tenvo.FurnitureEditor.Tests.Session;

public class PhoneBridgeTests
{
    [Fact]
    public void A_null_launch_payload_reports_zero_bytes_and_ends_with_the_missing_payload_error()
    {
        var host = new FakePhoneHost { LaunchPayload = null };
        using EditorHarness harness = EditorHarness.Phone(host);
        harness.Start();

        Assert.Contains("TenvoFurnitureEditor: received launch payload bytes=0", harness.Log.At(LogLevel.Info));
        // Assert.Single also proves that the missing payload ends the session with one result, not
        // several.
        JsonElement result = JsonDocument.Parse(Assert.Single(host.Results)).RootElement;
        Assert.Equal("Error", result.GetProperty("status").GetString());
        Assert.Equal("Tenvo editor payload is missing.", result.GetProperty("message").GetString());
        // A handle opened on the host class must be released on the error path too.
        Assert.Equal(0, host.OpenHandles);
        Assert.False(harness.Runtime.IsQuitRequested);
        // Results are logged only under the desktop bridge's prefix, so an empty list shows that
        // this one went to the host alone.
        Assert.Empty(harness.LoggedResults());
    }

    [Fact]
    public void The_payload_length_is_logged_in_utf16_code_units()
    {
        // The ö and the snowman are one UTF-16 unit each but two and three bytes in UTF-8. If the
        // fixture leaves them unescaped, a real byte count would be three higher than
        // payload.Length.
        string payload = SessionFixtures.WithFloors("", ("g", "Gröund ☃", 0));
        var host = new FakePhoneHost { LaunchPayload = payload };
        using EditorHarness harness = EditorHarness.Phone(host);
        harness.Start();

        Assert.Contains($"TenvoFurnitureEditor: received launch payload bytes={payload.Length}", harness.Log.At(LogLevel.Info));
        Assert.Empty(host.Results);
        Assert.Equal(
            ["open " + TenvoAndroidBridge.ActivityClass, "getLaunchPayload", "release"],
            host.Calls);
    }

    [Fact]
    public void A_failing_host_class_is_logged_and_counts_as_no_payload()
    {
        var host = new FakePhoneHost { ThrowOnOpen = true };
        using EditorHarness harness = EditorHarness.Phone(host);
        harness.Start();

        // Opening fails each time, so one start logs three errors: the load, then the error result
        // for the missing payload, then the cancel tried in its place. None of them escapes Start.
        Assert.Contains(harness.Log.At(LogLevel.Error), line =>
            line.StartsWith("TenvoFurnitureEditor: failed to load launch payload from Android activity.\nSystem.InvalidOperationException: class not found", StringComparison.Ordinal));
        Assert.Contains(harness.Log.At(LogLevel.Error), line => line.StartsWith("TenvoFurnitureEditor: failed to finish with Android result.", StringComparison.Ordinal));
        Assert.Contains(harness.Log.At(LogLevel.Error), line => line.StartsWith("TenvoFurnitureEditor: failed to finish cancelled on Android.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancel_on_the_phone_sends_finish_cancelled_and_no_json()
    {
        var host = new FakePhoneHost { LaunchPayload = SessionFixtures.WithFloors("", ("g", "G", 0)) };
        using EditorHarness harness = EditorHarness.Phone(host);
        TenvoFurnitureEditorController controller = harness.Start();
        // Drops the calls made while loading, so that the comparison below covers the close alone.
        host.Calls.Clear();

        controller.CancelAndClose();

        Assert.Equal(["open " + TenvoAndroidBridge.ActivityClass, "finishCancelled", "release"], host.Calls);
        Assert.Empty(host.Results);
        Assert.Empty(harness.LoggedResults());
    }

    [Fact]
    public void A_throwing_finish_with_result_falls_back_to_finish_cancelled()
    {
        var host = new FakePhoneHost { LaunchPayload = SessionFixtures.WithFloors("", ("g", "G", 0)) };
        using EditorHarness harness = EditorHarness.Phone(host);
        TenvoFurnitureEditorController controller = harness.Start();
        host.Calls.Clear();
        host.ThrowOnFinishWithResult = true;

        controller.SaveAndClose();

        // The first handle is released although its call threw, and the fallback opens a new one.
        Assert.Equal(
            ["open " + TenvoAndroidBridge.ActivityClass, "finishWithResult", "release", "open " + TenvoAndroidBridge.ActivityClass, "finishCancelled", "release"],
            host.Calls);
        Assert.Contains(harness.Log.At(LogLevel.Error), line =>
            line.StartsWith("TenvoFurnitureEditor: failed to finish with Android result.\nSystem.InvalidOperationException: host rejected the result", StringComparison.Ordinal));
        Assert.DoesNotContain(harness.Statuses, s => s.Severity == StatusSeverity.Error);
    }
}
