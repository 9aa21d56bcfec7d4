using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game;
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// Keeping a drop while signed in, as the desktop game does it: the outbox on a folder on the disk, written
/// on its lane, at 10,000, 100,000 and 1,000,000 items. "keep" is the main thread's part; "keep, waiting for
/// the disk" is the keep as it was before the lane (the save waits for its record to be hashed, written,
/// flushed and swapped in). The reference is one copy of the record's text, as in the inventory benchmarks;
/// run them together for the keep signed out in the same run (--filter '*SignedInKeep*' '*InventoryBenchmarks.KeepOneMore*').
/// Two jobs: "idle lane", one keep an iteration with the lane let finish in between, as in play (an opening
/// takes seconds); "busy lane", eight keeps back to back, faster than the lane writes them at the larger
/// sizes: it then writes the newest waiting record only, beside the measured keeps.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*SignedInKeepBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
public class SignedInKeepBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        // No full collection forced before an iteration: after one, a million-item keep (and the copy) first
        // faults in the memory the collection gave back, which a game between two openings does not.
        public InProcessConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithId("idle lane").WithGcForce(false)
                .WithWarmupCount(3).WithIterationCount(20).WithInvocationCount(1).WithUnrollFactor(1).WithLaunchCount(1));
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithId("busy lane").WithGcForce(false)
                .WithWarmupCount(2).WithIterationCount(12).WithInvocationCount(8).WithUnrollFactor(1).WithLaunchCount(1));
        }
    }

    [Params(10_000, 100_000, 1_000_000)]
    public int Items { get; set; }

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-keep-bench-" + Guid.NewGuid().ToString("N")[..8]);
    private GameWorld world = null!;
    private IDataFolder files = null!;
    private string sprite = "";
    private string reply = "";
    private byte[] replyBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        files = new DiskFolder(folder);
        world = new GameWorld(new GamePlatform
        {
            Clock = new VirtualClock(), Http = new ReplyHttp(() => (replyBytes, reply)), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice(),
            Data = files, SavesInBackground = true,
        });
        reply = GameRecords.Of(Items).ToJson();
        replyBytes = System.Text.Encoding.UTF8.GetBytes(reply);
        world.Platform.Settings.SetString(Keys.googleid, "bench-player");
        world.Tick(0.01f);
        DBManager.dBManager.Aut();
        while (RankManager.rankManager.autpan.Active || SaveWeapon.saveWeapon.invitems.Count < Items) world.Tick(1 / 60f);
        world.Menu.invent();
        world.Tick(0.01f);
        sprite = Knifeshop.knifeshop.knifelist.First(e => !e.bought && e.type == "blue").SpriteName;
        // As the window does once it rests after a sign-in of this size: one compacting collection. Without it the
        // restored items lie scattered among the sign-in's garbage and every keep reaches them at half the speed.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DBManager.dBManager.FlushOutbox();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Lets the lane finish the iteration's writes and their uploads go, outside the measured time.</summary>
    [IterationCleanup]
    public void Written()
    {
        DBManager.dBManager.FlushOutbox();
        world.Tick(0.01f);
    }

    [Benchmark(Baseline = true, Description = "copy the record's text")]
    public string CopyRecord()
    {
        var text = world.Platform.Settings.GetString(Keys.SaveData);
        return string.Create(text.Length, text, static (into, t) => t.CopyTo(into));
    }

    /// <summary>What Keep does: the drop saved, its journal let go once the outbox holds it.</summary>
    [Benchmark(Description = "keep")]
    public void Keep() => SaveWeapon.saveWeapon.SavingWeap2(sprite, false, () => DropJournal.Clear(files));

    [Benchmark(Description = "keep, waiting for the disk")]
    public void KeepWaitingForTheDisk() => SaveWeapon.saveWeapon.SavingWeap2(sprite, false);
}
