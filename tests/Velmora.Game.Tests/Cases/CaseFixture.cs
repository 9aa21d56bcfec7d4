using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Cases;

/// <summary>Helpers for the case tests: draw lists by hand, scripted draws, an opening run to its stop.</summary>
internal static class CaseFixture
{
    public static CaseScript Cs => CaseScript.cs;
    public static casechoose Cc => casechoose.Casechoose;

    public static TestGame NewGame(int seed = 1) => TestGame.PastSignIn(seed);

    /// <summary>Draw lists with one distinct picture per list: list i holds <c>Entry(tier i)</c>.</summary>
    public static WScript OnePerList()
    {
        var w = new WScript();
        for (var t = 0; t < 6; t++) w.List(t).Add(Entry(Tiers.Keys[t]).SpriteName);
        return w;
    }

    /// <summary>Every list holds the same single picture.</summary>
    public static WScript All(string picture)
    {
        var w = new WScript();
        for (var t = 0; t < 6; t++) w.List(t).Add(picture);
        return w;
    }

    /// <summary>Scripts the next opening: its deceleration and the band number of each of the 70 tiles (picture index 0).</summary>
    public static void Script(TestGame g, float velocity, Func<int, int> band)
    {
        g.Random.Floats.Clear();
        g.Random.Ints.Clear();
        g.Random.Floats.Enqueue(velocity);
        for (var k = 0; k < CaseScript.TileCount; k++)
        {
            g.Random.Ints.Enqueue(band(k));
            g.Random.Ints.Enqueue(0);
        }
    }

    /// <summary>Runs frames until the drop screen shows.</summary>
    public static void RunToDrop(TestGame g) => g.Until(() => Cs.dropPan.Visible, "the drop screen", 20);

    public static string PictureList(WScript w, SceneObject tile)
    {
        var picture = CaseScript.PictureOf(tile);
        for (var t = 0; t < 6; t++) if (w.List(t).Contains(picture)) return Tiers.Keys[t];
        return "?";
    }
}
