/*
 * Checks which folder PictureShelf picks for saved pictures and what it writes there. The folder
 * test passes a hand-built environment table and rewrites one user-dirs.dirs file as it goes, so
 * its assertions depend on their order. The saving test draws a real card from a sprite and the
 * loaded fonts, saves it twice, then reads the file back through Png to judge its size and shades.
 */
using System.Collections;
using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Desktop.Tests.Support;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Tests;

/// <summary>"Save picture" on the desktop: where the picture goes and what it holds.</summary>
public sealed class PictureShelfTests
{
    [Fact]
    public void The_pictures_folder_follows_the_XDG_rule_then_home()
    {
        var home = Directory.CreateTempSubdirectory("velmora-home").FullName;
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        Assert.Equal(home, PictureShelf.PicturesFolder(new Hashtable { ["HOME"] = home }));
        // The wanted entry stands after a comment and another folder's entry, and its $HOME must
        // expand to the table's HOME. Bilder is not created, so the answer cannot depend on the
        // folder existing.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder"), PictureShelf.PicturesFolder(new Hashtable { ["HOME"] = home }));
        // A folder set to home itself means "no pictures folder" (the user-dirs convention): home it is.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Equal(home, PictureShelf.PicturesFolder(new Hashtable { ["HOME"] = home }));
        // The variable wins over the file, which at this point still leads to home.
        Assert.Equal("/srv/pics", PictureShelf.PicturesFolder(new Hashtable { ["HOME"] = home, ["XDG_PICTURES_DIR"] = "/srv/pics" }));
        Assert.Equal(home, PictureShelf.PicturesFolder(new Hashtable { ["HOME"] = home, ["XDG_PICTURES_DIR"] = "relative/pics", ["XDG_CONFIG_HOME"] = "/nowhere" }));
    }

    [Fact]
    public void A_saved_picture_is_a_drawn_card_and_a_second_one_in_the_same_second_does_not_replace_it()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-pictures").FullName;
        using var fonts = FontChain.Load(_ => { });
        var sprites = Hosting.Wiring.Sprites(new DownloadedPictures());
        var shelf = new PictureShelf(sprites, () => fonts.Files, () => dir);
        var item = Velmora.Desktop.Art.ArtBook.Names().First(n => n.StartsWith("Sprites/", StringComparison.Ordinal));
        var picture = new DropPicture("Heron .338 | Tin Roof", item, true, "Legendary", new Rgba(235, 75, 190, 255), "Ember Case",
            new DateTime(2027, 1, 3, 4, 5, 6), "Velmora");
        // Both saves use one picture with one timestamp, so they compete for the same file name.
        var first = shelf.Save(picture);
        var second = shelf.Save(picture);
        Assert.NotEqual(first, second);
        // Directory.GetFiles promises no order, hence the sorting on both sides. Equality also
        // shows that nothing but the two pictures was left in the folder.
        Assert.Equal(new[] { first, second }.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Order(StringComparer.Ordinal));
        Assert.StartsWith(Path.Combine(dir, "Velmora 2027-01-03 04.05.06"), first);
        var png = Png.Load(first);
        Assert.Equal((PictureShelf.Width, PictureShelf.Height), (png.Width, png.Height));
        Assert.True(png.Colours(0, 0, png.Width, png.Height) > 200, "the card is (nearly) flat");
        // The item is drawn on the left, the texts on the right: both halves hold many shades.
        Assert.True(png.Colours(120, 150, 600, 300) > 50 && png.Colours(780, 40, 380, 500) > 20);
    }
}
