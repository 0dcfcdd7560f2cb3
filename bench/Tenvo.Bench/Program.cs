using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Tenvo.Bench;

// The window modes time real frames and need a display; many-placements times the editor
// headless, a process a run; import-stages splits a floor's import; wall-snap-drag times each
// drag step for its median and p95, group-drag each step of a group's drag; plan-image times the
// picture written after a save; the rest is BenchmarkDotNet's.
if (args is ["interface-draw", ..])
{
    return InterfaceDrawWindow.Run(args[1..]);
}

if (args is ["editor-screen", ..])
{
    return EditorScreenWindow.Run(args[1..]);
}

if (args is ["scene-draw", ..]) return SceneDrawWindow.Run(args[1..]);

if (args is ["many-placements", ..])
{
    return ManyPlacements.Run(args[1..]);
}

if (args is ["large-models", ..])
{
    return LargeModels.Run(args[1..]);
}

if (args is ["import-stages", ..])
{
    return ImportStages.Run(args[1..]);
}

if (args is ["plan-image", ..])
{
    return PlanImageTimes.Run(args[1..]);
}

if (args is ["wall-snap-drag", ..])
{
    return WallSnapDrag.Run(args[1..]);
}

if (args is ["group-drag", ..])
{
    return GroupDrag.Run(args[1..]);
}

// Short runs: each figure is the median of 15 iterations after 3 warm-ups.
IConfig config = DefaultConfig.Instance.AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithId("short"));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
return 0;
