using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game;
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// The inventory with 15, 10,000, 100,000 and 1,000,000 items: keeping one more (save, then rebuild from the
/// record), a save alone, a restore alone, a search keystroke and a tier filter with their frame,
/// opening the inventory tab, paying for a case, and frames with the tab open.
/// The managed memory the inventory holds (lists, items, tiles) is printed at set-up ("// retained").
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*InventoryBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(30).WithInvocationCount(16).WithUnrollFactor(1).WithLaunchCount(1));
    }


    private GameWorld world = null!;
    private string sprite = "";

    [Params(15, 10_000, 100_000, 1_000_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = MakeWorld(Items);
        // The inventory's own memory: empty it, then restore it once more from the stored record.
        // (Measured around the restore alone, so pooled serializer buffers do not count.)
        var store = SaveWeapon.saveWeapon;
        Loading();
        store.ClearAll();
        InventoryManager.inventoryManager.Redraw(true);
        var before = Heap();
        SaveLoad.saveload.Loading();
        InventoryManager.inventoryManager.Redraw(true);
        var after = Heap();
        var record = world.Platform.Settings.GetString("SaveData").Length * 2L;
        Console.WriteLine($"// retained: {Items} items hold {(after - before) / 1048576.0:0.00} MB ({(after - before) / (double)Math.Max(1, Items):0} B an item); " +
            $"the stored record text {record / 1048576.0:0.00} MB; managed heap {after / 1048576.0:0.0} MB, process RSS {Environment.WorkingSet / 1048576.0:0} MB");
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private GameWorld MakeWorld(int items)
    {
        var platform = new GamePlatform { Clock = new VirtualClock(), Http = new InstantHttp(), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice() };
        var w = new GameWorld(platform);
        sprite = Knifeshop.knifeshop.knifelist.First(e => !e.bought && e.type == "blue").SpriteName;
        var data = GameRecords.Of(items);
        // Restored as from the backend: the text is read as a reply is.
        var text = data.ToJson();
        SaveLoad.saveload.Read(text);
        platform.Settings.SetString("SaveData", text);
        SaveLoad.saveload.Loading();
        w.Menu.invent();
        w.Tick(0.01f);
        return w;
    }

    [IterationCleanup]
    public void Cleanup() => world.Tick(0.01f); // lets the finished uploads' routines end

    /// <summary>
    /// The reference: one copy of the stored record's text, the least a save costs that writes its whole
    /// text anew (the record's JSON is one text in the store).
    /// </summary>
    [Benchmark(Baseline = true)]
    public string CopyRecord()
    {
        var text = world.Platform.Settings.GetString("SaveData");
        return string.Create(text.Length, text, static (into, t) => t.CopyTo(into));
    }

    /// <summary>A kept drop: save the record, empty the lists, rebuild every tile from the record.</summary>
    [Benchmark]
    public void KeepOneMore() => SaveWeapon.saveWeapon.SavingWeap2(sprite, false);

    [Benchmark]
    public void Saving() => SaveLoad.saveload.Saving();

    /// <summary>The restore alone, from the stored record into an emptied inventory.</summary>
    [Benchmark]
    public void Loading()
    {
        var s = SaveWeapon.saveWeapon;
        s.itemHolderList.Clear();
        s.invitems.Clear();
        s.Content.DestroyChildren();
        SaveLoad.saveload.Loading();
    }

    /// <summary>One frame with the inventory tab open and nothing changing.</summary>
    [Benchmark]
    public void Frame() => world.Tick(0.01f);

    private bool flip;

    /// <summary>A keystroke in the name search, then the frame that shows what it found.</summary>
    [Benchmark]
    public void SearchKeystroke()
    {
        SaveWeapon.saveWeapon.IF!.SetText(flip ? "ka" : "k");
        flip = !flip;
        world.Tick(0.01f);
    }

    /// <summary>A tier filter, then the frame that shows it.</summary>
    [Benchmark]
    public void TierFilter()
    {
        if (flip) SaveWeapon.saveWeapon.ViewBlue(); else SaveWeapon.saveWeapon.ViewRed();
        flip = !flip;
        world.Tick(0.01f);
    }

    /// <summary>Away to the profile tab and back to the inventory tab, each with its frame.</summary>
    [Benchmark]
    public void OpenTab()
    {
        world.Menu.profile();
        world.Tick(0.01f);
        world.Menu.invent();
        world.Tick(0.01f);
    }

    /// <summary>Paying for a case (the charge saves the record) and the opening's first frame.</summary>
    [Benchmark]
    public void PaidOpening()
    {
        world.Platform.Settings.SetInt("Coins", 1_000_000);
        CaseScript.cs.caseBttn(3);
        world.Tick(1 / 60f);
        CaseScript.cs.CLoseAll();
    }

    /// <summary>One frame after the page changed (the cells are rebound).</summary>
    [Benchmark]
    public void FrameAfterPaging()
    {
        var m = InventoryManager.inventoryManager;
        if (m.rightb.Active) m.GoRight(); else m.FirstPage();
        world.Tick(0.01f);
    }
}
