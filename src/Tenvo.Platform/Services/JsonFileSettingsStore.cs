using System.Text.Json;

namespace Tenvo.Platform.Services;

/// <summary>
/// Integer settings kept in a small JSON object in a file. The file is replaced atomically on
/// <see cref="Flush"/>, so a crash never leaves it half written.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private const long MaxFileBytes = 1 << 20;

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
        string temporary = path + ".tmp-" + Environment.ProcessId;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, JsonSerializer.Serialize(Values));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be written ({e.Message}); the settings last only for this run.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to lose: the temporary file is all that is left behind.
            }
        }
    }

    private Dictionary<string, int> Values => values ??= Load();

    private Dictionary<string, int> Load()
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return new Dictionary<string, int>(StringComparer.Ordinal);
            }

            if (file.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"the file is {file.Length} bytes, more than a settings file can be");
            }

            var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            return loaded is null
                ? new Dictionary<string, int>(StringComparer.Ordinal)
                : new Dictionary<string, int>(loaded, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log.Warning($"Settings file {path} could not be read ({e.Message}); starting with default settings.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }
}
