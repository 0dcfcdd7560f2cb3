using System.Globalization;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// The process's peak resident memory since the last reset. Linux keeps it exactly and lets it be
/// reset, so a case that holds gigabytes for a few milliseconds between two looks of the
/// watchdog is still caught; elsewhere the watchdog's looks are all there is.
/// </summary>
public static class PeakMemory
{
    private const string Status = "/proc/self/status";
    private const string ClearRefs = "/proc/self/clear_refs";

    /// <summary>Starts a new peak (Linux only; elsewhere nothing happens).</summary>
    public static void Reset()
    {
        try
        {
            if (File.Exists(ClearRefs))
            {
                File.WriteAllText(ClearRefs, "5");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The peak resident bytes since the last reset, or null where the system does not tell.</summary>
    public static long? Read()
    {
        try
        {
            foreach (string line in File.ReadLines(Status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line["VmHWM:".Length..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
                {
                    return kilobytes * 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
