using BenchmarkDotNet.Attributes;
using Velmora.Game;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// The inventory at 100,000 items: a change of sort order with the frame that shows it, and a sale of
/// 10,000 picked items (one save and one rebuild) with its undo. The references of the same run: a
/// frame with nothing changing, and keeping one drop (also one save and one rebuild).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*BulkSaleBenchmarks*'
/// </summary>
[Config(typeof(OneShotConfig))]
[MemoryDiagnoser]
public class BulkSaleBenchmarks
{
    public const int Items = 100_000, Sold = 10_000;

    private GameWorld world = null!;
    private string record = "";
    private string sprite = "";
    private int order;

    private static SaveWeapon Store => SaveWeapon.saveWeapon;
    private static BulkSale Bulk => InventoryManager.inventoryManager.bulk;

    [GlobalSetup]
    public void Setup()
    {
        var platform = new GamePlatform { Clock = new VirtualClock(), Http = new InstantHttp(), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice() };
        world = new GameWorld(platform);
        var catalogue = Knifeshop.knifeshop.knifelist.Where(e => !e.bought).ToList();
        sprite = catalogue.First(e => e.type == "blue").SpriteName;
        var data = new SaveData();
        for (var i = 0; i < Items; i++)
        {
            var k = catalogue[i * 7 % catalogue.Count];
            data.shopList.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice + i % 7, false));
        }
        data.weaps = Items;
        record = data.ToJson();
        platform.Settings.SetInt(Keys.Coins, 1_000_000_000);
        Restore();
        world.Menu.invent();
        world.Tick(0.01f);
    }

    private void Restore()
    {
        world.Platform.Settings.SetString(Keys.SaveData, record);
        Store.ClearAll();
        SaveLoad.saveload.Loading();
    }

    [IterationSetup(Target = nameof(SellTenThousand))]
    public void PickTenThousand()
    {
        Restore();
        world.Tick(0.01f);
        Bulk.SetSelecting(true);
        for (var i = 0; i < Items; i += Items / Sold) Store.itemHolderList[i].selected = true;
        Bulk.AskSelected();
    }

    [IterationSetup(Target = nameof(UndoTenThousand))]
    public void SellForUndo()
    {
        PickTenThousand();
        Bulk.Confirm();
        world.Tick(0.01f);
    }

    [IterationCleanup]
    public void Cleanup() => world.Tick(0.01f);

    /// <summary>The confirmed sale of 10,000 of the 100,000 items and the frame that shows the inventory after it.</summary>
    [Benchmark]
    public void SellTenThousand()
    {
        Bulk.Confirm();
        world.Tick(0.01f);
    }

    /// <summary>Undo of that sale and its frame.</summary>
    [Benchmark]
    public void UndoTenThousand()
    {
        Bulk.Undo();
        world.Tick(0.01f);
    }

    /// <summary>Another sort order of the 100,000 tiles and the first frame in it.</summary>
    [Benchmark]
    public void SortAndFirstFrame()
    {
        order = order % 3 + 1;
        Store.SetSortOrder(order);
        world.Tick(0.01f);
    }

    /// <summary>Reference: keeping one drop, also one save and one rebuild of every tile.</summary>
    [Benchmark(Baseline = true)]
    public void KeepOneDrop()
    {
        Store.SavingWeap2(sprite, false);
        world.Tick(0.01f);
    }

    /// <summary>Reference: a frame with the inventory open and nothing changing.</summary>
    [Benchmark]
    public void StillFrame() => world.Tick(0.01f);
}
