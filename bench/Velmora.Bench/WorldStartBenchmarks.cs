using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// What reading its own content costs a new world: a world given content read beforehand (the
/// baseline), a world that reads every data file itself, and the reading alone.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*WorldStartBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
[MemoryDiagnoser]
public class WorldStartBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(15).WithLaunchCount(1));
    }

    private readonly GameContent readBefore = GameContent.LoadShipped();

    [Benchmark(Baseline = true)]
    public GameWorld WorldOfGivenContent() => new TestGame(content: readBefore).World;

    [Benchmark]
    public GameWorld WorldReadingItsContent() => new TestGame().World;

    [Benchmark]
    public GameContent ContentAlone() => GameContent.LoadShipped();
}
