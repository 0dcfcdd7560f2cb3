using System.Text.Json;

namespace Tenvo.Platform.Services;

/// <summary>
/// Integer settings kept in a small JSON object in a file. The file is replaced atomically on
/// <see cref="Flush"/>, so a crash never leaves it half written; anything but a regular file
/// there reads as the defaults and is never written.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private const long MaxFileBytes = 1 << 20;
    private const string NotRegular = "it is not a regular file but a device, a FIFO or a socket";

    private readonly string path;
    private readonly ILog log;
    private Dictionary<string, int>? values;

    public JsonFileSettingsStore(string path, ILog log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The settings file of the given application under the user's configuration folder.</summary>
    public static string DefaultPath(string applicationFolderName)
    {
        string root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xdg
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(root, applicationFolderName, "settings.json");
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    /// <summary>Writes the settings; a place that cannot take them (a folder in the way, no permission) costs a warning, not the run.</summary>
    public void Flush()
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Settings live in a regular file only: a device or a FIFO in its place (a link to a disk, say) is left alone.
            if (FileKinds.IsDeviceOrPipe(path))
            {
                WarnNotWritten(NotRegular);
                return;
            }

            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            WarnNotWritten(e.Message);
        }
    }

    private void WarnNotWritten(string why) =>
        log.Warning($"Settings file {path} could not be written ({why}); the settings last only for this run.");

    private Dictionary<string, int> Values => values ??= Load();

    private Dictionary<string, int> Load()
    {
        try
        {
            // Only a regular file is read, and no further than a settings file can be: a FIFO would
            // hold up the start for good, a link to a device would fill the memory.
            FileRead read = LocalFileReader.Instance.Read(path, MaxFileBytes);
            return read.Status switch
            {
                FileReadStatus.Read => Parse(read.Bytes!),
                FileReadStatus.Missing => new Dictionary<string, int>(StringComparer.Ordinal),
                FileReadStatus.Folder => Defaults("it is a folder"),
                FileReadStatus.TooLong => Defaults($"it is longer than the {MaxFileBytes} bytes a settings file can be"),
                FileReadStatus.NotRegular => Defaults(NotRegular),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Defaults(e.Message);
        }
    }

    /// <summary>The settings the bytes hold, decoded as a text file is (UTF-8 unless a byte order mark says otherwise).</summary>
    private static Dictionary<string, int> Parse(byte[] bytes) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(new StreamReader(new MemoryStream(bytes)).ReadToEnd()) is { } loaded
            ? new Dictionary<string, int>(loaded, StringComparer.Ordinal)
            : new Dictionary<string, int>(StringComparer.Ordinal);

    private Dictionary<string, int> Defaults(string why)
    {
        log.Warning($"Settings file {path} could not be read ({why}); starting with default settings.");
        return new Dictionary<string, int>(StringComparer.Ordinal);
    }
}
