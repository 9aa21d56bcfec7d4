using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game.History;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Bench;

/// <summary>
/// What the history costs the game's frame: recording one opening (queue and queue file on disk), and
/// one frame of the game with the sender running and a hundred entries waiting.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*HistoryBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
[MemoryDiagnoser]
public class HistoryBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(15).WithLaunchCount(1));
    }

    private string folder = "";
    private PlayHistory history = null!;
    private Scheduler scheduler = null!;
    private int recorded;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var platform = new GamePlatform { Clock = new VirtualClock(), Http = new FakeHttp { Hold = true }, Device = new FakeDevice(), Data = new DiskFolder(folder) };
        platform.Settings.SetString(Velmora.Game.State.Keys.googleid, "bench");
        scheduler = new Scheduler();
        history = new PlayHistory(platform, scheduler);
        for (var i = 0; i < 100; i++) Record();
    }

    private HistoryEntry Record() => history.RecordOpening(3, 200, HistoryPay.Paid, "kestrel_ar_navy_raider", 2, ++recorded % 10 == 0, HistoryOutcome.Kept, 85, 0.1);

    [Benchmark(Description = "record an opening (queue file on disk)")]
    public HistoryEntry RecordOpening() => Record();

    [Benchmark(Description = "frame with the sender waiting on a reply")]
    public void Frame() => scheduler.Tick(1 / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
