using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Bench;

/// <summary>
/// One frame of the main menu without a graphics device: the world's tick (transfers, fixed
/// steps, frame callbacks, routines, layout) and the walk over the draw order that the desktop
/// renderer makes (each visible object's transform and drawable parts). The window adds the GPU
/// submission on top; `--frames 600` under Xvfb measures the whole frame.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*MenuFrame*'
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private TestGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new TestGame();
        // The menu as a signed-in player sees it: the start panel out of the way.
        game.Root.Find("autpan")?.Hide();
        game.World.Menu.profile();
        for (var i = 0; i < 100; i++) game.World.Tick(TestGame.FrameTime);
    }

    [Benchmark]
    public void Tick() => game.World.Tick(TestGame.FrameTime);

    [Benchmark]
    public float WalkDrawOrder() => Walk(game.World.Screen);

    [Benchmark]
    public float Frame()
    {
        game.World.Tick(TestGame.FrameTime);
        return Walk(game.World.Screen);
    }

    private static float Walk(Screen screen)
    {
        var sum = 0f;
        foreach (var o in screen.DrawOrder())
        {
            var m = o.LocalToScreen;
            if (o.Get<Image>() is { } image) sum += image.Color.A + Vector2.Transform(o.Size, m).X;
            if (o.Get<Label>() is { } label) sum += label.Text.Length + m.M31;
            if (o.Get<TextInput>() is { } input) sum += input.Text.Length;
        }
        return sum;
    }
}
