using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// What --result names: a new or old file, a device node, a FIFO with and without a reader, a
/// folder, a missing folder, a file in the way of its folder, links of every kind, and links
/// planted at temporary names. A node that is not a regular file is written in place or refused,
/// never replaced; a refusal is exit code 6 and one line.
/// </summary>
public static class ResultFileTwists
{
    private static readonly string[] Twists =
    [
        "a new file", "an old file", "a null device", "a zero device", "a FIFO with a reader", "a FIFO without a reader", "a folder", "in a missing folder",
        "a file in the way of its folder", "a link to a file outside", "a link to a null device", "a dangling link", "a link loop",
        "a sparse file of 50 GB", "in a read-only folder (root writes anyway)",
    ];

    public static void Apply(FilesCase c)
    {
        string twist = c.Random.Pick(Twists);
        string path = $"{MachinePlan.CaseFolder}/result.json";
        int[] writable = [0], either = [0, 6], refused = [6];
        int[] codes = writable;
        switch (twist)
        {
            case "a new file":
                c.Expect(new ResultFileHolds(path));
                break;
            case "an old file":
                c.Add(new RegularEntry(path, Encoding.UTF8.GetBytes("an older result")));
                c.Expect(new ResultFileHolds(path));
                break;
            case "a null device" or "a zero device":
                c.Device(path, twist == "a zero device" ? DeviceEntry.ZeroMinor : DeviceEntry.NullMinor);
                c.Expect(new NodeStays(path, NodeKind.CharDevice, "--result names a device"));
                codes = either;
                break;
            case "a FIFO with a reader" or "a FIFO without a reader":
                c.Add(new FifoEntry(path));
                c.Expect(new NodeStays(path, NodeKind.Fifo, "--result names a FIFO"));
                if (twist == "a FIFO with a reader")
                {
                    c.Plan.FifoToRead = path;
                    c.Expect(new FifoGetsWholeResultOrNothing());
                }

                codes = either;
                break;
            case "a folder":
                c.Add(new FolderEntry(path));
                c.Expect(new NodeStays(path, NodeKind.Folder, "--result names a folder"));
                codes = refused;
                break;
            case "in a missing folder":
                path = $"{MachinePlan.CaseFolder}/nowhere/result.json";
                c.Expect(new NodeStays(path, NodeKind.Missing, "--result in a missing folder"));
                codes = refused;
                break;
            case "a file in the way of its folder":
                c.Add(new RegularEntry($"{MachinePlan.CaseFolder}/afile", [(byte)'x']));
                path = $"{MachinePlan.CaseFolder}/afile/result.json";
                codes = refused;
                break;
            case "a link to a file outside":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/result-target.json", Encoding.UTF8.GetBytes("an older result")));
                c.Add(new LinkEntry(path, $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/result-target.json"));
                c.Expect(new ResultFileHolds(path));
                break;
            case "a link to a null device":
                string device = c.Device($"{MachinePlan.CaseFolder}/dev/null", DeviceEntry.NullMinor);
                c.Add(new LinkEntry(path, $"{Placeholders.Root}/{device}"));
                c.Expect(new NodeStays(device, NodeKind.CharDevice, "--result links to a device"));
                c.Expect(new NodeStays(path, NodeKind.Link, "--result links to a device"));
                codes = either;
                break;
            case "a dangling link":
                c.Add(new LinkEntry(path, $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/nothing/here.json"));
                codes = either;
                break;
            case "a link loop":
                c.Add(new LinkEntry(path, "result-b.json"));
                c.Add(new LinkEntry($"{MachinePlan.CaseFolder}/result-b.json", "result.json"));
                codes = either;
                break;
            case "a sparse file of 50 GB":
                c.Add(new SparseEntry(path, 50L << 30));
                c.Expect(new ResultFileHolds(path));
                break;
            case "in a read-only folder (root writes anyway)":
                path = $"{MachinePlan.CaseFolder}/read-only/result.json";
                c.Add(new FolderEntry($"{MachinePlan.CaseFolder}/read-only"));
                c.Add(new ModeEntry($"{MachinePlan.CaseFolder}/read-only", UnixFileMode.UserRead | UnixFileMode.UserExecute));
                c.Expect(new ResultFileHolds(path));
                break;
        }

        if (twist is "a new file" or "an old file" && c.Random.Chance(0.5))
        {
            SettingsFileTwists.Plant(c, path);
            twist += ", with links planted at temporary names";
        }

        // The program takes a relative path in its working folder, the case's folder.
        string argument = c.Random.Chance(0.3) ? path[(MachinePlan.CaseFolder.Length + 1)..] : $"{Placeholders.Root}/{path}";
        c.Plan.Arguments.AddRange(["--result", argument]);
        c.Exit = new ExitIn(codes, "--result names " + twist, argument);
        c.Note($"--result {argument}: {twist}");
    }
}
