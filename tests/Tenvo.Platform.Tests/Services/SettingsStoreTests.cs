/*
 * Checks JsonFileSettingsStore against real files: which values it reads, what Flush leaves on
 * disk and which warnings reach the log. xUnit creates a new instance of the class for each test
 * case, so every case has its own folder and log, and Dispose deletes the folder afterwards.
 * Several tests first put something unusable at FilePath, then create a store on it, set a value
 * and flush. A second store on the same path shows what reached the disk, since the first could
 * answer from memory.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tenvo-settings-" + Guid.NewGuid().ToString("N"));
    private readonly QuietLog log = new();

    /// <summary>
    /// Nothing creates the nested folder up front, so a test that does not make it leaves that to
    /// Flush.
    /// </summary>
    private string FilePath => Path.Combine(folder, "nested", "settings.json");

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_on_the_same_file()
    {
        var store = new JsonFileSettingsStore(FilePath, log);
        // With no file yet, a missing key reads as 0 or as the default the caller passes.
        Assert.Equal(0, store.GetInt("seen"));
        Assert.Equal(7, store.GetInt("seen", 7));

        store.SetInt("seen", 1);
        store.Flush();

        Assert.Equal(1, new JsonFileSettingsStore(FilePath, log).GetInt("seen"));
        // The settings file must be the only entry, so a flush may not leave a temporary file
        // beside it.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_at_a_guessable_temporary_name_leads_no_settings_out_of_the_folder()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "someone else's");
        // A store that wrote its temporary file under this name would follow the link and
        // overwrite outside.txt.
        File.CreateSymbolicLink(FilePath + ".tmp-" + Environment.ProcessId, outside);

        var store = new JsonFileSettingsStore(FilePath, log);
        store.SetInt("seen", 1);
        store.Flush();

        Assert.Equal("someone else's", File.ReadAllText(outside));
        // Guards against the planted link itself being moved into the settings file's place.
        Assert.Equal("regular file", FileNodes.KindOf(FilePath));
        Assert.Equal(1, new JsonFileSettingsStore(FilePath, log).GetInt("seen"));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Each row gives a name for the failure message, an action that makes the entry at the path,
    /// and the words the warning must contain. The zero device never reaches an end when read, and
    /// the last file is 1,048,578 bytes long: the two of an empty object and 1 &lt;&lt; 20 zero
    /// bytes.
    /// </summary>
    public static TheoryData<string, Action<string>, string> NoSettingsFiles => new()
    {
        { "a FIFO", path => FileNodes.Fifo(path), "not a regular file" },
        { "a link to a zero device", path => File.CreateSymbolicLink(path, FileNodes.CharacterDevice(path + ".zero", 1, 5)), "not a regular file" },
        { "a file longer than settings can be", path => File.WriteAllBytes(path, [.. "{}"u8, .. new byte[1 << 20]]), "longer than" },
    };

    [Theory]
    [MemberData(nameof(NoSettingsFiles))]
    public async Task A_settings_file_that_is_no_regular_file_of_a_settings_size_reads_as_defaults_at_once_with_one_warning(string what, Action<string> make, string why)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        make(FilePath);
        var store = new JsonFileSettingsStore(FilePath, log);

        // On a thread of its own: a FIFO opened for reading waits for a writer, and the test must not wait with it.
        Task<int> read = Task.Factory.StartNew(() => store.GetInt("seen", 5), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) != read)
        {
            // A reader stuck on a FIFO is let go before the test fails, so that its thread does
            // not stay blocked.
            if (FileNodes.KindOf(FilePath) == "fifo")
            {
                FileNodes.ReleaseReader(FilePath);
            }

            Assert.Fail($"Reading {what} did not end.");
        }

        Assert.Equal(5, await read);
        string warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"Settings file {FilePath} could not be read (", warning);
        Assert.Contains(why, warning);
    }

    /// <summary>
    /// The cases are broken syntax, a string where a number belongs, and a root that is an array
    /// instead of an object.
    /// </summary>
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

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to a full device")]
    public void A_device_or_a_fifo_in_the_settings_place_is_neither_written_into_nor_replaced(string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (what == "a FIFO")
        {
            FileNodes.Fifo(FilePath);
        }
        else
        {
            // Writes to a full device fail, so a write that was tried shows in the warning.
            File.CreateSymbolicLink(FilePath, FileNodes.CharacterDevice(Path.Combine(folder, "full"), 1, 7));
        }

        // Taken before the store exists, so that the comparison after the flush shows whether the
        // entry was replaced.
        string kind = FileNodes.KindOf(FilePath);
        var store = new JsonFileSettingsStore(FilePath, log);
        store.SetInt("seen", 1);
        store.Flush();

        Assert.Equal(kind, FileNodes.KindOf(FilePath));
        // The whole list is compared, so there must be one warning for reading and then one for
        // writing, both with the same reason. The first appears even though no GetInt came before
        // it.
        Assert.Equal(
            [$"Settings file {FilePath} could not be read (it is not a regular file but a device, a FIFO or a socket); starting with default settings.",
             $"Settings file {FilePath} could not be written (it is not a regular file but a device, a FIFO or a socket); the settings last only for this run."],
            log.Warnings);
        // The value could not be saved, but this store still has to return it from memory.
        Assert.Equal(1, store.GetInt("seen"));
    }

    /// <summary>
    /// Each action spoils the settings path in its own way. 4294967296 is 2 to the power of 32,
    /// well above the largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, Action<string>> UnusablePlaces => new()
    {
        { "a folder where the file should be", path => Directory.CreateDirectory(path) },
        { "a value of the wrong type", path => File.WriteAllText(path, """{"quorvel.editor.gestureHintSeen":"yes"}""") },
        { "a number too big for a setting", path => File.WriteAllText(path, """{"quorvel.editor.gestureHintSeen":4294967296}""") },
        { "bytes that are no text", path => File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x80]) },
        { "a link that points at itself", path => File.CreateSymbolicLink(path, path) },
    };

    [Theory]
    [MemberData(nameof(UnusablePlaces))]
    public void An_unusable_settings_file_reads_as_defaults_and_flushing_it_never_throws_or_leaves_a_part_behind(string why, Action<string> spoil)
    {
        const string key = "quorvel.editor.gestureHintSeen";
        string parent = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(parent);
        spoil(FilePath);

        var store = new JsonFileSettingsStore(FilePath, log);
        Assert.Equal(0, store.GetInt(key));
        // A default other than 0 tells a rejected value from one misread as 0: 4294967296 cut down
        // to 32 bits would be 0.
        Assert.Equal(5, store.GetInt(key, 5));
        store.SetInt(key, 1);
        // The exception is caught here so that the assertion below can name the case that threw
        // it.
        Exception? thrown = Record.Exception(store.Flush);

        Assert.True(thrown is null, $"{why}: {thrown}");
        Assert.NotEmpty(log.Warnings);
        Assert.Equal(1, store.GetInt(key));
        // Whether or not the flush could replace the entry, no temporary file may remain. In the
        // folder case, settings.json is the folder itself.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(parent).Select(Path.GetFileName));

        // A file that could be replaced now holds the new value; a folder stays in the way.
        Assert.Equal(Directory.Exists(FilePath) ? 0 : 1, new JsonFileSettingsStore(FilePath, log).GetInt(key));
    }

    [Fact]
    public void A_file_in_the_way_of_the_settings_folder_costs_a_warning_on_flush_and_nothing_else()
    {
        Directory.CreateDirectory(folder);
        // This file has the name of the folder that the settings file needs, so Flush cannot
        // create that folder.
        File.WriteAllText(Path.Combine(folder, "nested"), "not a folder");
        var store = new JsonFileSettingsStore(FilePath, log);

        store.SetInt("seen", 1);
        Exception? thrown = Record.Exception(store.Flush);

        Assert.Null(thrown);
        // Reading and flushing together may give only this one warning.
        Assert.Single(log.Warnings);
        Assert.Equal(1, store.GetInt("seen"));
        Assert.Equal(["nested"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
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
        // Some tests never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Keeps warnings only. Info, Error and Exception drop what they get, so a test here would not
    /// notice a message sent through them.
    /// </summary>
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
