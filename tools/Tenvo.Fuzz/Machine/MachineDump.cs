using System.Text;
using Tenvo.Fuzz.Cases;

namespace Tenvo.Fuzz.Machine;

/// <summary>
/// What --dump writes for a case of the machine: its plan, and for a case run as the program, the
/// folder the replay runs in (kept after it) with a script that runs the program there again.
/// The loopback servers live only while the fuzzer runs: their answers are in the plan.
/// </summary>
public static class MachineDump
{
    // No byte order mark: run.sh starts with its #! line.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Write(CaseInput input, MachinePlan plan, string folder)
    {
        // A folder of an earlier dump is made again; any other must be new or empty.
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            if (!File.Exists(Path.Combine(folder, "plan.txt")))
            {
                throw new IOException($"--dump wants a new or empty folder, and {folder} holds other things.");
            }

            CaseFolder.Delete(folder);
        }

        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "plan.txt"), plan.Describe(), Utf8);
        File.WriteAllText(Path.Combine(folder, "mutations.txt"), string.Join("\n", input.Mutations) + "\n", Utf8);
        if (!plan.OutOfProcess)
        {
            File.WriteAllBytes(Path.Combine(folder, "session-with-placeholders.json"), input.Session);
            File.WriteAllBytes(Path.Combine(folder, "script.json"), input.Script);
            Console.WriteLine($"The case's plan, session and script are in {folder}; its models come from the servers of the replay.");
            return;
        }

        var values = new Placeholders(folder);
        var run = new StringBuilder("#!/bin/bash\n# Runs the case's program again in this folder (servers excepted: see plan.txt).\ncd \"$(dirname \"$0\")/" + MachinePlan.CaseFolder + "\"\n");
        run.Append($"export HOME='{folder}/{MachinePlan.HomeFolder}' XDG_CONFIG_HOME='{folder}/{MachinePlan.ConfigFolder}' TMPDIR='{folder}/{CaseFolder.TemporaryFolder}'\n");
        if (plan.DescriptorLimit is { } limit)
        {
            run.Append(System.Globalization.CultureInfo.InvariantCulture, $"ulimit -n {limit}\n");
        }

        run.Append($"exec '{Running.ProgramProcess.ProgramPath}' {string.Join(" ", plan.Arguments.Select(a => MachinePlan.Quote(values.Fill(a))))}\n");
        string script = Path.Combine(folder, "run.sh");
        File.WriteAllText(script, run.ToString(), Utf8);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(script, File.GetUnixFileMode(script) | UnixFileMode.UserExecute);
        }
        Console.WriteLine($"The case runs in {folder} and stays there; {script} runs its program again.");
    }
}
