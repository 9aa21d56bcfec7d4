using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game;
using Velmora.Game.Shop;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// The knife shop's list operations over the whole catalogue (about 340 tiles): turning a page, a tier
/// filter, and one keystroke of the name search, each followed by the frame's layout pass.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*ShopBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(20).WithLaunchCount(1));
    }

    private GameWorld world = null!;
    private Knifeshop shop = null!;
    private ShopManager pages = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new TestGame().World;
        world.Screen.Root.Find("autpan")?.Hide();
        shop = Knifeshop.knifeshop;
        pages = ShopManager.shopManager;
        world.Menu.caseandshop();
        Shopmenu.shopmenu!.content1show();
    }

    [Benchmark]
    public void TurnPage()
    {
        if (flip) pages.GoLeft(); else pages.GoRight();
        flip = !flip;
        world.Screen.UpdateLayout();
    }

    [Benchmark]
    public void TierFilter()
    {
        if (flip) shop.ViewBlue(); else shop.ViewRed();
        flip = !flip;
        world.Screen.UpdateLayout();
    }

    [Benchmark]
    public void SearchKeystroke()
    {
        shop.IF.SetText(flip ? "mau" : "maul");
        flip = !flip;
        world.Screen.UpdateLayout();
    }
}
