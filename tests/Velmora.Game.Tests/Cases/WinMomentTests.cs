/*
 * Follows the moment the strip stops: the tile under the pointer lights up, the card grows in with
 * glow and sparks in the tier's colour, and the player may keep the drop and open the same case
 * again. Opening brings each game to a running strip of case 8, and the tests then step time
 * forward and compare the light, the card and the balance at each stage.
 */
using System.Numerics;
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

/// <summary>The stop's beat: the lit tile, the card coming up with its celebration, and keep-and-again.</summary>
public class WinMomentTests
{
    private static TestGame Opening(int coins)
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", coins);
        g.Press("casebutton").Press("case8").Press("opencasebut8");
        // Spreads the rolls over 0 to 999, so the strip gets mixed tiles that are the same on each
        // run: 1 gives 37, 30 gives 1110 % 1000 = 110.
        Script(g, 3.1f, k => k * 37 % 1000);
        g.Press("podtvok");
        return g;
    }

    [Fact]
    public void The_tile_under_the_pointer_lights_up_as_the_strip_settles_and_is_the_drop()
    {
        var g = Opening(2000);
        g.Advance(1);
        Assert.Equal(0, Cs.TileLight);
        Assert.False(Cs.StripLight.Visible);

        g.Until(() => Cs.TileLight > 0, "the settling tile lights", 20);
        Assert.False(Cs.dropPan.Visible, "the light comes before the stop");
        RunToDrop(g);
        // Gives the light one more frame to reach full strength on the tile where the strip came
        // to rest.
        g.Frame();
        Assert.Equal(1, Cs.TileLight);
        Assert.True(Cs.StripLight.Visible);
        Assert.Equal(Cs.hit2!.ScreenRect.Center, Cs.StripLight.ScreenRect.Center);
    }

    [Fact]
    public void The_card_scales_in_with_a_glow_and_sparks_in_the_tier_colour_and_all_of_it_goes_with_the_card()
    {
        var g = Opening(2000);
        RunToDrop(g);
        g.Frame();
        var tier = Tiers.Index(Cs.hit2!.Tag);
        Assert.True(Cs.Win.Card.Scale.X < 1, "the card starts small");
        Assert.Equal(WinCard.BurstSparks[tier], Cs.Win.SparksFlying);
        g.Advance(WinCard.CardInSeconds);
        Assert.Equal(Vector2.One, Cs.Win.Card.Scale);
        var glow = Cs.Win.Glow.Get<Velmora.Game.Platform.Image>()!.Color;
        // Alpha is set to 0 on both sides so that only the colour is compared; the glow's strength
        // is checked on its own below.
        Assert.Equal(Tiers.FrameColor(Cs.hit2.Tag) with { A = 0 }, glow with { A = 0 });
        Assert.True(glow.A > 0);

        g.Press("savebttn");
        g.Frame();
        Assert.False(Cs.Win.Glow.Visible || Cs.Win.Rays.Visible || Cs.StripLight.Visible);
        Assert.All(Cs.Win.Sparks, s => Assert.False(s.Visible));
    }

    /// <summary>
    /// Holds only for strictly rising counts: sorting keeps duplicates and Distinct keeps the
    /// order, so both 1, 2, 2 and 2, 1 would fail.
    /// </summary>
    [Fact]
    public void Rarer_tiers_burst_with_more_sparks() =>
        Assert.Equal(WinCard.BurstSparks.Order(), WinCard.BurstSparks.Distinct());

    [Fact]
    public void Keep_and_open_again_keeps_the_drop_and_pays_the_same_case_again()
    {
        // Pays for exactly two openings at 2000 each, which leaves nothing for a third.
        var g = Opening(4000);
        RunToDrop(g);
        var drop = CaseScript.PictureOf(Cs.hit2!);
        Assert.True(Cs.KeepAgain.Visible);
        g.Advance(WinCard.CardInSeconds);
        g.Press("keepagain");

        Assert.Contains(SaveWeapon.saveWeapon.invitems, w => w.SpriteName == drop);
        Assert.True(Cs.opencase);
        Assert.Equal(8, Cs.currentCase);
        Assert.Equal(0, g.Settings.GetInt("Coins"));
        Assert.Equal(2, g.Settings.GetInt("CaseCount"));

        // Now the balance is short: the card offers no second opening.
        RunToDrop(g);
        Assert.False(Cs.KeepAgain.Visible);
    }
}
