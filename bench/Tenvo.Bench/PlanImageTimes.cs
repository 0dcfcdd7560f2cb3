using System.Diagnostics;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Imaging;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>
/// How long the plan picture written after a save takes, drawn and encoded: on the sample
/// session once its floor models have arrived, and on the generated scanned room of 500k and 2M
/// triangles with 40 items. The first run (cold, JIT included) is shown beside the median of the rest.
/// </summary>
public static class PlanImageTimes
{
    private const int Runs = 9;
    private const double ArrivalTimeoutSeconds = 60.0;

    public static int Run(string[] args)
    {
        var log = new EditorScreen.RecordingLog();
        (ApplicationRuntime runtime, TenvoFurnitureEditorController sample) = BenchServices.StartHeadless(log, DataFolder.Locate(), () => string.Join("; ", log.Errors));
        var waited = Stopwatch.StartNew();
        while (sample.Floors.Values.Any(floor => floor.VisualBounds is null) && waited.Elapsed.TotalSeconds < ArrivalTimeoutSeconds)
        {
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }

        Report("sample session", sample);
        foreach (int triangles in (int[])[500_000, 2_000_000])
        {
            BenchEditor scan = BenchEditor.Create(ScannedRoom.Create(triangles), 40);
            Report($"scanned room, {triangles / 1000}k triangles", scan.Controller);
        }

        return 0;
    }

    private static void Report(string name, TenvoFurnitureEditorController controller)
    {
        var times = new List<double>();
        int bytes = 0;
        string size = "";
        for (int run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            RgbRaster picture = controller.DrawPlanPicture();
            bytes = PngEncoder.Encode(picture).Length;
            times.Add(watch.Elapsed.TotalMilliseconds);
            size = $"{picture.Width} x {picture.Height}";
        }

        double first = times[0];
        List<double> rest = [.. times.Skip(1).Order()];
        Console.WriteLine($"{name}: {size} px, {bytes / 1024} KiB; first {first:F1} ms, median {rest[rest.Count / 2]:F1} ms, worst of the rest {rest[^1]:F1} ms");
    }
}
