/*
 * Checks that the drop card's picture button hands a complete `DropPicture` to the host's shelf
 * and tells the player the outcome. `Drop` builds a game around a fake shelf, or none, and skips
 * the strip to reach the card; the tests then press the button and read the shelf and the note
 * text.
 */
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Cases;

public class DropPictureTests
{
    /// <summary>
    /// Records what it is given and answers with a fixed path, or throws an `IOException` carrying
    /// `refuse` when that is set.
    /// </summary>
    private sealed class Shelf(string? refuse = null) : IPictureShelf
    {
        public List<DropPicture> Saved { get; } = [];
        public string Save(DropPicture picture)
        {
            if (refuse != null) throw new IOException(refuse);
            Saved.Add(picture);
            return "/home/player/Pictures/velmora.png";
        }
    }

    private static TestGame Drop(IPictureShelf? shelf)
    {
        var g = new TestGame(pictures: shelf);
        g.Root.Find("autpan")?.Hide();
        g.Settings.SetInt(Keys.Coins, 100_000);
        CaseScript.cs.caseBttn(3);
        // Skipping the strip and running one frame brings up the drop card without playing the
        // animation.
        CaseScript.cs.Skip();
        g.Frame();
        return g;
    }

    [Fact]
    public void Save_picture_hands_over_the_drop_its_tier_case_and_date_and_says_where_it_went()
    {
        var shelf = new Shelf();
        var g = Drop(shelf);
        var cs = CaseScript.cs;
        g.Press("savepicture");
        var p = Assert.Single(shelf.Saved);
        Assert.Equal((cs.nametemp, cs.DropTier!.Text, g.World.Content.Case(3)!.Name, g.Clock.Now, "Velmora"), (p.Item, p.Tier, p.Case, p.Date, p.Game));
        Assert.Equal(CaseLinks.Sprite(CaseScript.PictureOf(cs.hit2!)), p.Sprite);
        Assert.Contains("/home/player/Pictures/velmora.png", g.World.Menu.notetxt!.Text);
        Assert.True(cs.dropPan.Visible); // the card stays for Keep or Sell
    }

    [Fact]
    public void A_refused_picture_is_said_and_a_host_without_pictures_offers_none()
    {
        var g = Drop(new Shelf(refuse: "disk full"));
        g.Press("savepicture");
        Assert.Contains("disk full", g.World.Menu.notetxt!.Text);
        Assert.True(CaseScript.cs.dropPan.Visible);

        // The new game takes over the static `CaseScript.cs`, so the next line looks at this
        // game's card, not the earlier one's.
        Drop(null);
        Assert.False(CaseScript.cs.dropPan.Find("savepicture")!.Visible);
    }
}
