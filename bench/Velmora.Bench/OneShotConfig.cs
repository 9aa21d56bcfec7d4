using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Velmora.Bench;

/// <summary>In process, one operation per iteration: for benchmarks whose state is set up afresh before each run.</summary>
public sealed class OneShotConfig : ManualConfig
{
    public OneShotConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
        .WithWarmupCount(3).WithIterationCount(30).WithInvocationCount(1).WithUnrollFactor(1).WithLaunchCount(1));
}
