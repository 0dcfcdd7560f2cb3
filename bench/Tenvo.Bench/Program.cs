using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Tenvo.Bench;

// The window mode times real frames and needs a display; everything else goes to BenchmarkDotNet.
if (args is ["interface-draw", ..])
{
    return InterfaceDrawWindow.Run(args[1..]);
}

// Short runs: each figure is the median of 15 iterations after 3 warm-ups.
IConfig config = DefaultConfig.Instance.AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithId("short"));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
return 0;
