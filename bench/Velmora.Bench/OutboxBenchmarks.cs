using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Bench;

/// <summary>
/// What the outbox adds to every save: the record put on the disk (hashed, written, flushed, swapped in)
/// beside the writing of the record's text that every save does anyway, for 15, 10,000 and 100,000 items.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*OutboxBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
public class OutboxBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(2).WithIterationCount(10).WithLaunchCount(1));
    }

    [Params(15, 10_000, 100_000)]
    public int Items { get; set; }

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-outbox-bench-" + Guid.NewGuid().ToString("N")[..8]);
    private SaveData data = null!;
    private string record = "";
    private Outbox outbox = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        data = new SaveData { weaps = Items };
        for (var i = 0; i < Items; i++) data.shopList.Add(new InvWeapon("kestrel_ar_storm_front", i, "blue", "Kestrel AR | Storm Front", 230 + i % 7, i % 3 == 0));
        record = data.ToJson();
        outbox = new Outbox(new DiskFolder(folder), new VirtualClock());
        outbox.Settle("bench-account", "");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>The reference: the record's text, as every save writes it.</summary>
    [Benchmark(Baseline = true)]
    public string RecordText() => data.ToJson();

    [Benchmark]
    public long OutboxPut() => outbox.Put("bench-account", record).Number;
}
