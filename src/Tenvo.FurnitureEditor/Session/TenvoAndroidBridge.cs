using System.Reflection;
using Tenvo.Platform.Host;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// How the editor meets its host: where the session comes from and where the result goes. On the
/// phone it calls the host activity; elsewhere it reads the session file (the data folder's sample
/// session unless another was given) and writes the result to the log and the result file.
/// Stateless: whether it runs on the phone is asked anew in every operation.
/// </summary>
public static class TenvoAndroidBridge
{
    public const string SampleSessionFileName = "tenvo_furniture_editor_session.json";
    public const string ResultLogPrefix = "TenvoFurnitureEditor result: ";

    /// <summary>Fully qualified name of the host activity class; a build setting.</summary>
    public static string ActivityClass { get; } =
        typeof(TenvoAndroidBridge).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "TenvoHostActivityClass")?.Value
        ?? "TenvoFurniturePlayerActivity";

    /// <summary>The session payload JSON text, or null when there is none.</summary>
    public static string? LoadSessionPayloadJson(EditorServices services)
    {
        if (services.Platform.IsOnPhone)
        {
            try
            {
                using IHostActivityHandle activity = OpenActivity(services);
                string? payload = activity.GetLaunchPayload();
                services.Log.Info($"TenvoFurnitureEditor: received launch payload bytes={payload?.Length ?? 0}");
                return payload;
            }
            catch (Exception e)
            {
                services.Log.Error("TenvoFurnitureEditor: failed to load launch payload from Android activity.\n" + e);
                return null;
            }
        }

        // A session that cannot be read is refused as bad input: start-up reports it as a start-up failure.
        string path = services.SessionFileOverride ?? Path.Combine(services.DataFolder, SampleSessionFileName);
        FileRead read;
        try
        {
            read = services.Files.Read(path, SessionJson.MaxPayloadLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The session file {path} could not be read: {e.Message}");
        }

        return read.Status switch
        {
            FileReadStatus.Read => SessionFileText.Decode(read.Bytes!, path, services.Log),
            FileReadStatus.Missing or FileReadStatus.Folder => null,
            FileReadStatus.TooLong => throw new InvalidDataException(read.Length is { } length
                ? $"The session file {path} is {length} bytes long; the editor reads at most {SessionJson.MaxPayloadLength}."
                : $"The session file {path} is longer than the {SessionJson.MaxPayloadLength} bytes the editor reads."),
            FileReadStatus.NotRegular => throw new InvalidDataException($"The session file {path} is not a regular file (a device or a pipe)."),
        };
    }

    /// <summary>
    /// The folder that relative model paths of the session are taken in: the session file's on the
    /// desktop, the data folder (which holds the sample session) otherwise.
    /// </summary>
    public static string SessionFolder(EditorServices services) =>
        !services.Platform.IsOnPhone && services.SessionFileOverride is { } file
            ? Path.GetDirectoryName(Path.GetFullPath(file)) ?? services.DataFolder
            : services.DataFolder;

    /// <summary>Hands a result to the host, and ends the session.</summary>
    public static void FinishWithResult(EditorServices services, TenvoFurnitureEditorResultPayload result) =>
        FinishWithResult(services, SessionJson.WriteResult(result));

    private static void FinishWithResult(EditorServices services, string resultJson)
    {
        if (services.Platform.IsOnPhone)
        {
            try
            {
                using IHostActivityHandle activity = OpenActivity(services);
                activity.FinishWithResult(resultJson);
            }
            catch (Exception e)
            {
                services.Log.Error("TenvoFurnitureEditor: failed to finish with Android result.\n" + e);
                FinishCancelledOnAndroid(services);
            }

            return;
        }

        services.Log.Info(ResultLogPrefix + resultJson);
        services.ResultFile?.Write(resultJson, services.Log);
        services.App.Quit();
    }

    public static void FinishCancelled(EditorServices services, string? propertyId)
    {
        if (services.Platform.IsOnPhone)
        {
            FinishCancelledOnAndroid(services);
            return;
        }

        FinishWithResult(services, TenvoFurnitureEditorResultPayload.Cancelled(propertyId ?? ""));
    }

    private static void FinishCancelledOnAndroid(EditorServices services)
    {
        if (!services.Platform.IsOnPhone)
        {
            return;
        }

        try
        {
            using IHostActivityHandle activity = OpenActivity(services);
            activity.FinishCancelled();
        }
        catch (Exception e)
        {
            services.Log.Error("TenvoFurnitureEditor: failed to finish cancelled on Android.\n" + e);
        }
    }

    private static IHostActivityHandle OpenActivity(EditorServices services) =>
        (services.HostBridge ?? throw new InvalidOperationException("This platform has no bridge to the host app."))
            .OpenClass(ActivityClass);
}
