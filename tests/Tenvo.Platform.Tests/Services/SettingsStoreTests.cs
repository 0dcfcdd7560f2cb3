using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-settings-" + Guid.NewGuid().ToString("N"));
    private readonly QuietLog log = new();

    private string FilePath => Path.Combine(folder, "nested", "settings.json");

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_on_the_same_file()
    {
        var store = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt("seen"));
        Assert.Equal(7, store.GetInt("seen", 7));

        store.SetInt("seen", 1);
        store.Flush();

        Assert.Equal(1, new JsonFileSettingsStore(FilePath, log).GetInt("seen"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp-*"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "seen": "yes" }""")]
    [InlineData("[]")]
    public void A_damaged_file_starts_from_defaults_with_a_warning_and_is_replaced_on_flush(string damaged)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, damaged);

        var store = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt("seen"));
        Assert.Single(log.Warnings);

        store.SetInt("seen", 1);
        store.Flush();
        Assert.Equal(1, new JsonFileSettingsStore(FilePath, log).GetInt("seen"));
    }

    [Fact]
    public void The_default_path_lies_under_the_configuration_folder()
    {
        string path = JsonFileSettingsStore.DefaultPath("app-x");
        Assert.EndsWith(Path.Combine("app-x", "settings.json"), path);
        Assert.True(Path.IsPathRooted(path));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class QuietLog : ILog
    {
        public List<string> Warnings { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message) => Warnings.Add(message);

        public void Error(string message)
        {
        }

        public void Exception(Exception exception)
        {
        }
    }
}
