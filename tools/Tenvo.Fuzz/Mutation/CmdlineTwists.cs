/*
 * Bends a command line that CmdlineCases.Make has begun: each call of Apply draws one family and
 * may add argument groups with verdicts or take groups away. Some twists also put files, devices
 * or expectations in the plan, or change the exit codes a run may end with. Verdicts depend on
 * what the CmdlineCase already holds, read through Has and HasArgument, so the order of calls
 * matters and Finish must come last. Finish shuffles the groups; one Refused leaves 2 as the only
 * exit code, while an Either adds 2 to the run's codes.
 */
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using static Tenvo.Fuzz.Mutation.Verdict;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// The arguments a command-line case adds, option by option, each with what the program must make
/// of it. Values are as the README describes them: a size between 320x240 and 8192x8192, positive
/// numbers, at most 1,000,000 frames, TOTAL,STALL in seconds; files that are not there or not files
/// are the session's "Error" result but the script's refusal.
/// </summary>
public static class CmdlineTwists
{
    /// <summary>
    /// The limits are tested one step outside: 319 and 239 are just below the minimum, 8193 just
    /// above the maximum. The escaped value is 1280 in full-width digits, which Unicode counts as
    /// digits but which are not ASCII, so a check that takes any Unicode digit would let it
    /// through.
    /// </summary>
    private static readonly (string Value, Verdict Verdict)[] Sizes =
    [
        ("1280x800", Runs), ("320x240", Runs), ("640X480", Runs), ("2000x2000", Runs), ("319x240", Refused), ("320x239", Refused), ("0x0", Refused), ("-5x5", Refused),
        ("1280", Refused), ("x", Refused), ("", Refused), ("1e3x800", Refused), ("99999999999x1", Refused), ("1280x800x1", Refused), ("8193x800", Refused),
        ("\uff11\uff12\uff18\uff10x800", Refused), ("12 80x800", Refused), (" 1280x800", Either), ("1280x800 ", Either),
    ];

    /// <summary>
    /// The upper limit lies somewhere from 1000, which runs, to below 1000000, which is refused.
    /// 1e39 is beyond the range of a float, and "1,5" would become 15 in a parser that skips
    /// thousands separators.
    /// </summary>
    private static readonly (string Value, Verdict Verdict)[] Densities =
    [
        ("160", Runs), ("240.5", Runs), ("96", Runs), ("0.5", Runs), ("1000000", Refused), ("0", Refused), ("-1", Refused), ("NaN", Refused), ("Infinity", Refused),
        ("1e39", Refused), ("abc", Refused), ("", Refused), ("1000", Runs), ("1,5", Refused), ("1e3", Either), (".5", Either), ("160.", Either),
    ];

    /// <summary>
    /// 1000001 is one past the frame limit and 2147483648 one past the largest int, so the second
    /// also tests overflow while parsing. A leading zero is fine, but an exponent is refused here
    /// although a density may go either way with one.
    /// </summary>
    private static readonly (string Value, Verdict Verdict)[] FrameCounts =
    [
        ("1", Runs), ("7", Runs), ("30", Runs), ("05", Runs), ("0", Refused), ("-1", Refused), ("1000001", Refused), ("2147483648", Refused), ("3.5", Refused),
        ("abc", Refused), ("", Refused), ("1e2", Refused), ("NaN", Refused), ("+5", Either), (" 5", Either),
    ];

    /// <summary>
    /// Both numbers must be there and above zero, but the stall may be longer than the total: "1,5"
    /// runs.
    /// </summary>
    private static readonly (string Value, Verdict Verdict)[] DownloadLimits =
    [
        ("5,1", Runs), ("0.5,0.5", Runs), ("300,30", Runs), ("1,5", Runs), ("0,1", Refused), ("5,0", Refused), ("5", Refused), ("a,b", Refused), ("5,1,2", Refused),
        ("", Refused), ("-1,1", Refused), (",", Refused), ("NaN,1", Refused), ("1e3,1", Either), ("5, 1", Either),
    ];

    /// <summary>
    /// Options must match whole and exactly: other case, a trailing space, a value joined by "=" or
    /// a line break inside the argument makes them unknown. The longest text, 100,000 characters,
    /// stays below the 131,072 bytes Linux usually allows for one argument, so the process can
    /// still be started.
    /// </summary>
    private static readonly (string Value, Verdict Verdict)[] Unknown =
    [
        ("--foo", Refused), ("-x", Refused), ("--SESSION", Refused), ("--session=a.json", Refused), ("--", Refused), ("-", Refused), ("", Refused),
        ("--headless ", Refused), ("\u00fcn\u00efcode", Refused), ("--frames\n5", Refused), ("--help=1", Refused), ("\ud83d\ude00", Refused),
        (new string('a', 100_000), Refused), ("--" + new string('z', 5000), Refused), ("-\u2013session", Refused),
    ];

    /// <summary>
    /// Each name but "headless alone" has its own case in Apply. That one falls to the default
    /// branch, and so would a new name added here without a case.
    /// </summary>
    private static readonly string[] Families =
    [
        "--session", "--size", "--dpi", "--frames", "--script", "--result", "--screenshot", "--download-limits", "--uncapped", "unknown", "a missing value",
        "twice", "no headless", "headless alone",
    ];

    /// <summary>
    /// A call may leave the command line as it was, for example when a second --result is drawn, so
    /// the number of calls is only an upper bound on the twists seen in a case.
    /// </summary>
    public static void Apply(CmdlineCase c)
    {
        Random random = c.Random;
        switch (random.Pick(Families))
        {
            case "--session":
                Session(c);
                break;
            case "--size":
                Valued(c, "--size", random.Pick(Sizes));
                break;
            case "--dpi":
                Valued(c, "--dpi", random.Pick(Densities));
                break;
            case "--frames":
                Valued(c, "--frames", random.Pick(FrameCounts));
                break;
            case "--script":
                Script(c);
                break;
            case "--result":
                Result(c);
                break;
            case "--screenshot":
                // The verdict is fixed from the groups present now and is not worked out again in
                // Finish.
                c.AddInRole(CmdlineCase.Screenshot, c.Has(CmdlineCase.Headless) ? Refused : Runs, "--screenshot beside --headless", "--screenshot", $"{Placeholders.Root}/{MachinePlan.CaseFolder}/shot.png");
                break;
            case "--download-limits":
                Valued(c, "--download-limits", random.Pick(DownloadLimits));
                break;
            case "--uncapped":
                c.Add(Runs, "--uncapped", "--uncapped");
                break;
            case "unknown":
                (string text, Verdict verdict) = random.Pick(Unknown);
                // The description gives only the length because the text may be huge; Finish
                // appends the argument itself, clipped.
                c.Add(verdict, $"an unknown argument of {text.Length} characters", text);
                break;
            case "a missing value":
                string option = random.Pick(["--session", "--size", "--dpi", "--frames", "--script", "--result", "--screenshot", "--download-limits"]);
                if (random.Chance(0.5))
                {
                    // Groups added last are not shuffled, so no later group can serve as the
                    // value. With two of them, the first is followed by the other's option name,
                    // which is no value either.
                    c.AddLast(Refused, option + " without its value, last", option);
                }
                else
                {
                    // Keeping --uncapped in the same group holds it right behind the option after
                    // the shuffle; as a group of its own it could land anywhere.
                    c.Add(Refused, option + " followed by an option", option, "--uncapped");
                }

                break;
            case "twice":
                string flag = c.Has(CmdlineCase.Headless) && random.Chance(0.5) ? "--headless" : "--uncapped";
                // With run codes of just 0, this verdict makes both 0 and 2 acceptable.
                c.Add(Either, flag + " given again", flag);
                break;
            case "no headless":
                // Without a window, --screenshot and a repeated --headless would decide the exit code instead.
                if (!c.Has(CmdlineCase.Screenshot) && !c.HasArgument("--headless") && c.Remove(CmdlineCase.Headless))
                {
                    c.RunCodes = [3];
                    c.Mutations.Add("without --headless, and no display");
                }

                break;
            default:
                // This removes all groups in the role, those of earlier twists included, but files
                // they put in the plan stay. If --headless is still there and no later twist fills
                // the role again, Finish adds a refusal.
                if (c.Remove(CmdlineCase.FramesOrScript))
                {
                    c.Mutations.Add("neither --frames nor --script");
                }

                break;
        }
    }

    /// <summary>
    /// Option and value go in as one group, so the shuffle cannot part them.
    /// </summary>
    private static void Valued(CmdlineCase c, string option, (string Value, Verdict Verdict) pick)
    {
        // A second --frames or --script replaces the first: the program may take the last or refuse the pair.
        if (option == "--frames")
        {
            // Only a good value is softened: "7" beside the edit script becomes Either, while "0"
            // stays Refused whatever else is given.
            Verdict verdict = c.Has(CmdlineCase.FramesOrScript) && pick.Verdict == Runs ? Either : pick.Verdict;
            c.AddInRole(CmdlineCase.FramesOrScript, verdict, $"{option} '{pick.Value}'", option, pick.Value);
            return;
        }

        c.Add(pick.Verdict, $"{option} '{LayoutCheck.Clip(pick.Value)}'", option, pick.Value);
    }

    private static void Session(CmdlineCase c)
    {
        string folder = $"{Placeholders.Root}/{MachinePlan.CaseFolder}";
        switch (c.Random.Next(8))
        {
            case 0:
                c.Add(Either, "--session given twice", "--session", $"{Placeholders.Root}/{CmdlineCases.SessionPath}");
                break;
            case 1:
                // This holds only if the program starts in the case folder, the one a dump's
                // run.sh also changes to.
                c.Add(Runs, "--session relative to the working folder", "--session", "session.json");
                break;
            case 2:
                c.Add(Runs, "--session missing (an Error result)", "--session", folder + "/nope.json");
                break;
            case 3:
                c.Add(Runs, "--session a folder (an Error result)", "--session", folder);
                break;
            case 4:
                string device = $"{MachinePlan.CaseFolder}/dev/zero";
                // Making the node runs mknod, which fails on an existing path and would end the
                // case's setup, so a second draw of this twist must not add it again. The device
                // never reaches an end of file, so the program cannot wait for one.
                c.Plan.AddOnce(new DeviceEntry(device, DeviceEntry.MemoryMajor, DeviceEntry.ZeroMinor));
                c.Add(Runs, "--session a zero device (an Error result)", "--session", $"{Placeholders.Root}/{device}");
                break;
            case 5:
                // 25 names of 200 characters and 24 slashes make 5,024 characters: each name fits
                // the usual limit of 255 bytes, but the whole path exceeds Linux's 4,096.
                c.Add(Either, "--session a path of 5,000 characters", "--session", folder + "/" + string.Join("/", Enumerable.Repeat(new string('d', 200), 25)));
                break;
            case 6:
                c.Add(Refused, "--session empty text", "--session", "");
                break;
            default:
                // The single quotes also exercise MachinePlan.Quote, which must escape them for
                // the shell in a dump's run.sh.
                string name = $"{MachinePlan.CaseFolder}/s\u00e9ance \u2713 'x'.json";
                c.Plan.AddOnce(new RegularEntry(name, System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new { property = new { propertyId = "p", floors = new[] { new { floorId = "f" } } } }))));
                c.Add(Runs, "--session with spaces, quotes and accents in its name", "--session", $"{Placeholders.Root}/{name}");
                break;
        }
    }

    private static void Script(CmdlineCase c)
    {
        string folder = $"{Placeholders.Root}/{MachinePlan.CaseFolder}";
        // This asks for any group in the role, the check below only for --script. Beside "--frames
        // 7", the good script is therefore Either but a broken one stays Refused; beside another
        // --script, both are Either. Both are read before this twist adds its own group.
        bool second = c.Has(CmdlineCase.FramesOrScript);

        // Beside another --script, which of the two is played depends on their order.
        Verdict refused = c.HasArgument("--script") ? Either : Refused;
        switch (c.Random.Next(7))
        {
            case 0:
                c.AddInRole(CmdlineCase.FramesOrScript, second ? Either : Runs, "--script the edit script", "--script", $"{Placeholders.Root}/{CmdlineCases.ScriptPath}");
                break;
            case 1:
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script missing", "--script", folder + "/nope.json");
                break;
            case 2:
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script a folder", "--script", folder);
                break;
            case 3:
                string device = $"{MachinePlan.CaseFolder}/dev/zero-script";
                c.Plan.AddOnce(new DeviceEntry(device, DeviceEntry.MemoryMajor, DeviceEntry.ZeroMinor));
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script a zero device", "--script", $"{Placeholders.Root}/{device}");
                break;
            case 4:
                // The shift gives 21,474,836,480 bytes. The L is needed: in int arithmetic 20 <<
                // 30 overflows to 0 and the file would be empty.
                c.Plan.AddOnce(new SparseEntry($"{MachinePlan.CaseFolder}/huge-script.json", 20L << 30));
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script a sparse file of 20 GB", "--script", folder + "/huge-script.json");
                break;
            case 5:
                c.Plan.AddOnce(new FifoEntry($"{MachinePlan.CaseFolder}/script-fifo"));
                // An ordinary open for reading waits for a writer that never comes, so a program
                // that opens the path without looking at its kind would hang until the plan's time
                // limit.
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script a FIFO nobody writes", "--script", folder + "/script-fifo");
                break;
            default:
                c.AddInRole(CmdlineCase.FramesOrScript, refused, "--script cut short", "--script", $"{Placeholders.Root}/{CmdlineCases.BrokenScriptPath}");
                break;
        }
    }

    private static void Result(CmdlineCase c)
    {
        // One --result a case: which of two the program writes is not the point here.
        if (c.HasArgument("--result"))
        {
            return;
        }

        string folder = $"{Placeholders.Root}/{MachinePlan.CaseFolder}";
        switch (c.Random.Next(3))
        {
            case 0:
                c.Add(Runs, "--result a new file", "--result", folder + "/result.json");
                // Expectations name paths below the case's folder, without the placeholder the
                // argument carries.
                c.Plan.Expectations.Add(new ResultFileHolds($"{MachinePlan.CaseFolder}/result.json"));
                break;
            case 1:
                c.ResultArgument = folder + "/nowhere/result.json";
                c.Add(Runs, "--result in a missing folder", "--result", c.ResultArgument);
                // No entry makes the folder "nowhere", so a run that would have ended with 0 must
                // end with 6: [0] becomes [6]. Other codes are kept.
                c.RunCodes = [.. c.RunCodes.Select(code => code == 0 ? 6 : code)];
                break;
            default:
                string device = $"{MachinePlan.CaseFolder}/dev/null";
                c.Plan.AddOnce(new DeviceEntry(device, DeviceEntry.MemoryMajor, DeviceEntry.NullMinor));
                c.ResultArgument = $"{Placeholders.Root}/{device}";
                c.Add(Runs, "--result a null device", "--result", c.ResultArgument);
                // A program that writes a temporary file and renames it over the target would
                // replace the device with a regular file; this catches that.
                c.Plan.Expectations.Add(new NodeStays(device, NodeKind.CharDevice, "--result names a device"));
                // Both outcomes are allowed, as the program may write to the device or decline it:
                // [0] becomes [0, 6].
                c.RunCodes = [.. c.RunCodes.SelectMany(code => code == 0 ? new[] { 0, 6 } : [code]).Distinct()];
                break;
        }
    }
}
