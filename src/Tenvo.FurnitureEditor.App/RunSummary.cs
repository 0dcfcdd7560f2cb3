using System.Globalization;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.App;

/// <summary>The one line a desktop run prints about its timing when it ends.</summary>
internal static class RunSummary
{
    public static string Describe(FrameStats stats) => string.Create(
        CultureInfo.InvariantCulture,
        $"Run ended after {stats.FrameCount} frames; first frame after {stats.FirstFrameMilliseconds:F0} ms, median frame {stats.MedianFrameMilliseconds:F2} ms.");
}
