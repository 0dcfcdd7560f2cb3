using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

// Short runs: each figure is the median of 15 iterations after 3 warm-ups.
IConfig config = DefaultConfig.Instance.AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(15).WithId("short"));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
