using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// One complete case opening on the headless runtime in whole fixed steps (the draw of 70 tiles,
/// about 400 physics steps with the strip moving, the stop and the drop presentation, then the
/// close), and one 60 Hz frame of the game while the strip runs.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*OpeningBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
[MemoryDiagnoser]
public class OpeningBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(15).WithLaunchCount(1));
    }

    private TestGame game = null!;
    private CaseScript cs = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new TestGame(seed: 5);
        game.Root.Find("autpan")?.Hide();
        game.World.Menu.caseandshop();
        cs = CaseScript.cs;
    }

    /// <summary>Returns the number of physics steps the opening took.</summary>
    [Benchmark]
    public int OneOpening()
    {
        game.Random.Floats.Enqueue(3.25f);
        cs.caseBttnRew(3);
        var steps = 0;
        while (!cs.dropPan.Active && steps < 1000)
        {
            game.World.Tick(Scheduler.FixedStep);
            steps++;
        }
        game.World.Tick(Scheduler.FixedStep); // one step of presentation after the stop
        cs.CLoseAll();
        return steps;
    }

    /// <summary>One 60 Hz frame mid-run: fixed steps due, the strip's move, the layout pass.</summary>
    [Benchmark]
    public void FrameWhileStripRuns()
    {
        if (!cs.opencase || cs.scrollSpeed > -5)
        {
            cs.CLoseAll();
            game.Random.Floats.Enqueue(3.25f);
            cs.caseBttnRew(3);
        }
        game.World.Tick(1 / 60f);
    }
}
