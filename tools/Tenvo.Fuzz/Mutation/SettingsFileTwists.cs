using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// What stands where the settings file belongs: a FIFO, a device, a huge or garbled file, a
/// folder in the way, a link loop, links planted at the names a careless writer would use. One
/// the program cannot read costs one warning and never start-up; one it writes is never written
/// through a planted link.
/// </summary>
public static class SettingsFileTwists
{
    private static readonly string[] Twists =
    [
        "a FIFO", "a link to a zero device", "a zero device", "a null device", "a sparse file of 10 GB", "garbage", "a folder in its place",
        "a file where its folder belongs", "links planted at temporary names", "a link loop", "an unwritable folder (root writes anyway)",
    ];

    private static readonly string[] Garbage = ["{", "[]", "\"settings\"", "{\"quorvel.editor.gestureHintSeen\": \"yes\"}", "{\"a\": {\"b\": [1, 2]}}", "\u00ff\u00fe"];

    public static void Apply(FilesCase c)
    {
        string path = MachinePlan.SettingsPath;
        string folder = Path.GetDirectoryName(path)!;
        string twist = c.Random.Pick(Twists);
        c.Note("settings file: " + twist);
        switch (twist)
        {
            case "a FIFO":
                c.Add(new FifoEntry(path));
                Unreadable(c, twist, new NodeStays(path, NodeKind.Fifo, "the settings FIFO"));
                break;
            case "a link to a zero device":
                string zero = c.Device($"{MachinePlan.ConfigFolder}/zero", DeviceEntry.ZeroMinor);
                c.Add(new LinkEntry(path, "../zero"));
                Unreadable(c, twist, new NodeStays(zero, NodeKind.CharDevice, "the settings link's device"));
                c.Expect(new NodeStays(path, NodeKind.Link, "the settings link"));
                break;
            case "a zero device" or "a null device":
                c.Device(path, twist == "a zero device" ? DeviceEntry.ZeroMinor : DeviceEntry.NullMinor);
                Unreadable(c, twist, new NodeStays(path, NodeKind.CharDevice, "the settings device"));
                break;
            case "a sparse file of 10 GB":
                c.Add(new SparseEntry(path, 10L << 30));
                Unreadable(c, twist, null);
                break;
            case "garbage":
                string text = c.Random.Pick(Garbage);
                c.Add(new RegularEntry(path, Encoding.Latin1.GetBytes(text)));
                c.Note("settings text: " + text);
                Unreadable(c, twist, null);
                break;
            case "a folder in its place":
                c.Add(new FolderEntry(path));
                c.DismissHint = true;
                c.Expect(new NodeStays(path, NodeKind.Folder, "the folder in the settings file's place"));
                break;
            case "a file where its folder belongs":
                c.Add(new RegularEntry(folder, [(byte)'x']));
                c.DismissHint = true;
                c.Expect(new NodeStays(folder, NodeKind.Regular, "the file in the settings folder's place"));
                break;
            case "links planted at temporary names":
                Plant(c, path);
                c.DismissHint = true;
                break;
            case "a link loop":
                c.Add(new LinkEntry(path, "settings-b.json"));
                c.Add(new LinkEntry($"{folder}/settings-b.json", "settings.json"));
                break;
            case "an unwritable folder (root writes anyway)":
                c.Add(new FolderEntry(folder));
                c.Add(new ModeEntry(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute));
                c.DismissHint = true;
                break;
        }
    }

    /// <summary>
    /// Links at the names a writer of <paramref name="path"/> might use for its temporary file, each
    /// to a file of its own outside: one whose name ends in the program's process id, made as it
    /// starts, and a few fixed ones.
    /// </summary>
    public static void Plant(FilesCase c, string path)
    {
        string folder = Path.GetDirectoryName(path)!, name = Path.GetFileName(path);
        string[] fixedNames = [$"{name}.tmp", $".{name}.tmp", $"{name}~", $"{name}.new"];
        for (int i = 0; i <= fixedNames.Length; i++)
        {
            string target = $"{MachinePlan.OutsideFolder}/planted-{name}-{i}.txt";
            byte[] bytes = Encoding.UTF8.GetBytes($"planted {i}: must stay as it is\n");
            c.Add(new RegularEntry(target, bytes));
            if (i == 0)
            {
                c.Plan.PlantedLinks.Add(new PlantedLink($"{path}.tmp-", $"{Placeholders.Root}/{target}"));
            }
            else
            {
                c.Add(new LinkEntry($"{folder}/{fixedNames[i - 1]}", $"{Placeholders.Root}/{target}"));
            }

            c.Expect(new FileUnchanged(target, bytes, i == 0 ? $"linked from {name}.tmp-<pid>" : $"linked from {fixedNames[i - 1]}"));
        }
    }

    /// <summary>A settings file that cannot be read: the guide stays open (so nothing writes it), one warning, and the node as it was.</summary>
    private static void Unreadable(FilesCase c, string twist, Expectation? node)
    {
        c.DismissHint = false;
        c.Expect(new OneSettingsWarning(twist));
        if (node is not null)
        {
            c.Expect(node);
        }
    }
}
