using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Velmora.Game;
using Velmora.Game.Items;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Bench;

/// <summary>
/// The sign-in's restore at 10,000, 100,000 and 1,000,000 items: from the backend's reply (already on the
/// device) to the menu with the inventory restored and the sign-in panel gone, frames running meanwhile.
/// The reference is reading the reply's JSON alone, in the same run. The longest main-thread frame of the
/// restore is printed at the end ("// longest frame").
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*SignInBenchmarks*'
/// </summary>
[Config(typeof(OneShotConfig))]
public class SignInBenchmarks
{
    private GameWorld world = null!;
    private string reply = "";
    private byte[] replyBytes = [];
    private double longestFrame;

    [Params(10_000, 100_000, 1_000_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(new GamePlatform { Clock = new VirtualClock(), Http = new ReplyHttp(() => (replyBytes, reply)), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice() });
        reply = GameRecords.Of(Items).ToJson();
        replyBytes = System.Text.Encoding.UTF8.GetBytes(reply);
        world.Platform.Settings.SetString(Keys.googleid, "bench-player");
        world.Tick(0.01f);
    }

    [IterationSetup(Target = nameof(ReplyToMenu))]
    public void SignedOut()
    {
        SaveWeapon.saveWeapon.ClearAll();
        world.Platform.Settings.SetString(Keys.SaveData, "");
        RankManager.rankManager.autpan.Show();
        GC.Collect();
    }

    [Benchmark(Baseline = true, Description = "read the reply's JSON")]
    public SaveData? ReadReply() => SaveData.FromJson(replyBytes);

    [Benchmark(Description = "reply to a usable menu")]
    public void ReplyToMenu()
    {
        DBManager.dBManager.Aut();
        while (RankManager.rankManager.autpan.Active || SaveWeapon.saveWeapon.invitems.Count < Items)
        {
            var t = Stopwatch.GetTimestamp();
            world.Tick(1 / 60f);
            longestFrame = Math.Max(longestFrame, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GC.Collect();
        Console.WriteLine($"// longest frame of the restore at {Items:N0} items: {longestFrame:0.0} ms; " +
                          $"managed heap {GC.GetTotalMemory(true) / 1048576.0:0} MB, process RSS {Environment.WorkingSet / 1048576.0:0} MB");
        longestFrame = 0;
    }
}
