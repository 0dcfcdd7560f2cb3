using System.Globalization;

namespace Tenvo.Bench;

/// <summary>Summaries of timed frames for the benchmark modes that print their own tables.</summary>
public static class FrameTimes
{
    /// <summary>The value below which the fraction of the values lies (0.5 the median, 0.95 the p95).</summary>
    public static double Percentile(IEnumerable<double> values, double fraction)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min((int)(fraction * sorted.Length), sorted.Length - 1)];
    }

    /// <summary>Milliseconds with three decimals, whatever the machine's culture.</summary>
    public static string Format(double milliseconds) => milliseconds.ToString("0.000", CultureInfo.InvariantCulture);
}
