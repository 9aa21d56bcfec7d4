using BenchmarkDotNet.Attributes;
using Velmora.Game;
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// The contract screen over an inventory of 15 or 10,000 items of every tier: filling the candidate
/// list, one pick (the filter pass over every tile), the exchange with its save and rebuild, and a
/// frame of the open screen. Each operation runs once per iteration, on a state set up afresh.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*ContractBenchmarks*'
/// </summary>
[Config(typeof(OneShotConfig))]
[MemoryDiagnoser]
public class ContractBenchmarks
{

    private GameWorld world = null!;
    private string record = "";

    [Params(15, 10_000)]
    public int Items { get; set; }

    private static ContractManager C => ContractManager.contractManager;

    [GlobalSetup]
    public void Setup()
    {
        var platform = new GamePlatform { Clock = new VirtualClock(), Http = new InstantHttp(), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice() };
        world = new GameWorld(platform);
        var data = new SaveData();
        var entries = Knifeshop.knifeshop.knifelist.Where(k => !k.bought).ToList();
        for (var i = 0; i < Items; i++)
        {
            var k = entries[i * 7 % entries.Count];
            data.shopList.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice, i % 4 == 0 && Tiers.Index(k.type) >= 2));
        }
        data.weaps = Items;
        record = data.ToJson();
        Restore();
        world.Menu.Contract();
        world.Tick(0.01f);
    }

    private void Restore()
    {
        var s = SaveWeapon.saveWeapon;
        s.itemHolderList.Clear();
        s.invitems.Clear();
        s.Content.DestroyChildren();
        world.Platform.Settings.SetString("SaveData", record);
        SaveLoad.saveload.Loading();
    }

    [IterationSetup(Targets = [nameof(FillCandidates)])]
    public void Unfilled() => C.BackParent();

    [Benchmark]
    public void FillCandidates() => C.viewWeap();

    [IterationSetup(Targets = [nameof(FirstPick)])]
    public void Filled()
    {
        C.BackParent();
        world.Menu.Contract();
        C.viewWeap();
    }

    [Benchmark]
    public void FirstPick() => C.Pick(C.weaplist.Children[0]);

    [IterationSetup(Targets = [nameof(ExchangeSaveAndRebuild)])]
    public void TenChosen()
    {
        world.Menu.Contract();
        Restore();
        world.Menu.Contract();
        C.viewWeap();
        var first = C.weaplist.Children.First(t => t.Tag == "simple" && !t.stattrack);
        C.Pick(first);
        while (C.contractlist.Count < ContractManager.Inputs && C.weaplist.Count > 0) C.Pick(C.weaplist.Children[0]);
    }

    /// <summary>The exchange, its save, and the rebuild of the inventory from the saved record.</summary>
    [Benchmark]
    public void ExchangeSaveAndRebuild()
    {
        C.GoObmen();
        C.BackInv();
    }

    [IterationSetup(Targets = [nameof(Frame)])]
    public void Open()
    {
        world.Menu.Contract();
        C.viewWeap();
        world.Tick(0.01f);
    }

    /// <summary>One frame with the contract screen open and its candidates in.</summary>
    [Benchmark]
    public void Frame() => world.Tick(0.01f);
}
