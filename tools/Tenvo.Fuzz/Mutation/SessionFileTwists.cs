/*
 * Picks one odd thing to stand at a case's session path and records the outcome the run must then
 * have. Apply first draws whether the session should open, then takes a twist from the matching
 * list; the switch adds the entries that build it, and the shared ending adds the note and the
 * status expectation. The twist's text is both the switch key and the wording of the report, so a
 * list entry and its case label must change together.
 */
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// What --session names: the session behind links (which opens), or a link loop, a FIFO, a
/// device, a huge sparse file, a folder or nothing (an "Error" result that says why, at once).
/// </summary>
public static class SessionFileTwists
{
    private static readonly string[] Opening = ["a link inside the folder", "a link to a file outside", "a chain of links", "mode 000 (root reads anyway)"];

    private static readonly string[] Refused =
    [
        "a link loop", "a dangling link", "a FIFO", "a zero device", "a link to a null device", "a sparse file just past the limit", "a sparse file of 40 GB",
        "a folder", "missing",
    ];

    public static void Apply(FilesCase c, byte[] session)
    {
        string path = FilesCase.SessionPath, folder = MachinePlan.CaseFolder;
        // About four cases in ten should open. The flag also selects the expected status at the
        // end, so a twist put in the wrong list would be judged by the wrong rule.
        bool opens = c.Random.Chance(0.4);
        string twist = c.Random.Pick(opens ? Opening : Refused);
        switch (twist)
        {
            case "a link inside the folder":
                c.Add(new RegularEntry($"{folder}/session-real.json", session, Template: true));
                c.Add(new LinkEntry(path, "session-real.json"));
                break;
            case "a link to a file outside":
                c.Add(new RegularEntry($"{MachinePlan.OutsideFolder}/session.json", session, Template: true));
                c.Add(new LinkEntry(path, $"{Placeholders.Root}/{MachinePlan.OutsideFolder}/session.json"));
                break;
            case "a chain of links":
                c.Add(new RegularEntry($"{folder}/s/real.json", session, Template: true));
                // A relative target resolves from the link's own folder: real.json is found within
                // s, while the outer link needs the s/ prefix.
                c.Add(new LinkEntry($"{folder}/s/middle.json", "real.json"));
                c.Add(new LinkEntry(path, "s/middle.json"));
                break;
            case "mode 000 (root reads anyway)":
                c.Add(new RegularEntry(path, session, Template: true));
                c.Add(new ModeEntry(path, UnixFileMode.None));
                break;
            case "a link loop":
                c.Add(new LinkEntry(path, "session-b.json"));
                c.Add(new LinkEntry($"{folder}/session-b.json", "session.json"));
                break;
            case "a dangling link":
                c.Add(new LinkEntry(path, "gone.json"));
                break;
            case "a FIFO":
                c.Add(new FifoEntry(path));
                c.Expect(new NodeStays(path, NodeKind.Fifo, "the session FIFO"));
                break;
            case "a zero device":
                c.Device(path, DeviceEntry.ZeroMinor);
                break;
            case "a link to a null device":
                c.Add(new LinkEntry(path, $"{Placeholders.Root}/{c.Device($"{folder}/dev/null", DeviceEntry.NullMinor)}"));
                break;
            case "a sparse file just past the limit":
                // The + 1 keeps even a draw of 0 over the limit.
                c.Add(new SparseEntry(path, Tenvo.FurnitureEditor.Session.SessionJson.MaxPayloadLength + 1 + c.Random.Next(4096)));
                break;
            case "a sparse file of 40 GB":
                // The L matters: as an int, 40 << 30 overflows to 0 and the file would be empty.
                c.Add(new SparseEntry(path, 40L << 30));
                break;
            case "a folder":
                c.Add(new FolderEntry(path));
                break;
            case "missing":
                // Adds no entry, yet the case still gets its note and the "Error" expectation
                // below.
                break;
        }

        c.Note("session file: " + twist);
        c.Expect(opens
            ? new StatusIn(["Saved", "Cancelled"], "the session behind " + twist)
            : new StatusIn(["Error"], "the session is " + twist));
    }
}
