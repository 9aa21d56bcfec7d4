/*
 * Checks that ArtBook can draw the pictures the game asks for, and refuses names it does not know.
 * NamesTheGameUses gathers names from the content files and from fixed lists, and the first test
 * draws them all. The others cover the pixel format, repeatable drawing, refused names and the
 * contact sheet. An icon or folder added to the game outside the content files must be added to
 * the lists here to be covered.
 */
using System.Text.Json;
using Velmora.Desktop.Art;

namespace Velmora.Desktop.Tests.Art;

public class ArtBookTests
{
    /// <summary>
    /// The caller owns the document and must dispose it; Require supplies the file's content.
    /// </summary>
    static JsonDocument Content(string file) => JsonDocument.Parse(Velmora.Game.Platform.ContentFiles.Require(file));

    /// <summary>Every picture name the game's data and fixed folders use.</summary>
    static IEnumerable<string> NamesTheGameUses()
    {
        // Being inside an iterator, the document stays open until the loop over its names has
        // moved past it.
        using (var cat = Content("catalogue.json"))
            foreach (var array in cat.RootElement.EnumerateObject())
                foreach (var e in array.Value.EnumerateArray())
                    yield return "Sprites/" + e.GetProperty("SpriteName").GetString();
        using (var cases = Content("cases.json"))
            foreach (var c in cases.RootElement.GetProperty("cases").EnumerateArray())
                yield return c.GetProperty("picture").GetString()!;
        // Each tier yields three names: "aqua" gives Sprites/aqua, Smokes/upAqua and
        // Smokes/downAqua.
        foreach (var t in new[] { "simple", "aqua", "blue", "purple", "pink", "red" })
        {
            yield return "Sprites/" + t;
            string cap = char.ToUpperInvariant(t[0]) + t[1..];
            yield return "Smokes/up" + cap;
            yield return "Smokes/down" + cap;
        }
        // Ranks run from 1 to 18; the refusal test below holds 0 and 19 as the nearest names
        // outside.
        for (int i = 1; i <= 18; i++) yield return "RanksIco/" + i;
        foreach (var icon in new[] { "coin", "arrow-left", "arrow-right", "close", "star", "star-empty", "lock", "check", "search", "sound-on", "sound-off",
                                          "user", "user-on", "crate-on", "bag-on", "wheel-on", "chat-on", "gear-on", "markActive", "markIdle", "avatar", "loading" })
            yield return "Ui/" + icon;
    }

    [Fact]
    public void Every_name_the_game_uses_draws_a_visible_picture()
    {
        var missing = new List<string>();
        foreach (var name in NamesTheGameUses())
        {
            // Missing names are collected, not failed on at once, so a single run lists them all.
            if (!ArtBook.TryDraw(name, out var pic)) { missing.Add(name); continue; }
            Assert.True(pic.Width > 0 && pic.Height > 0 && pic.Rgba.Length == pic.Width * pic.Height * 4, name);
            int opaque = 0;
            // Four bytes a pixel with alpha last, hence the start at 3. More than a fiftieth of
            // the pixels must be over half opaque: a 128 by 128 picture has 16384, so it needs at
            // least 328.
            for (int i = 3; i < pic.Rgba.Length; i += 4) if (pic.Rgba[i] > 128) opaque++;
            Assert.True(opaque > pic.Width * pic.Height / 50, $"{name} is almost empty");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Pictures_are_straight_alpha_and_the_same_on_every_draw()
    {
        Assert.True(ArtBook.TryDraw("Sprites/red", out var a));
        // A soft glow has half-transparent pixels; straight alpha keeps their colour at full strength.
        Assert.True(ArtBook.TryDraw("Smokes/upRed", out var glow));
        int soft = 0;
        // Red above 200 with alpha below 100 can only occur in straight alpha; premultiplied, the
        // red could not exceed the alpha.
        for (int i = 0; i < glow.Rgba.Length; i += 4)
            if (glow.Rgba[i + 3] is > 10 and < 100 && glow.Rgba[i] > 200) soft++;
        Assert.True(soft > 100);
        // Drawn again from scratch, every kind of picture comes out byte for byte the same.
        foreach (var name in new[] { "Sprites/wisp_9_sandbag", "Sprites/medal_4", "Sprites/sticker_7", "Cases/6", "RanksIco/9", "Smokes/downPink", "Ui/gear" })
        {
            Assert.True(ArtBook.TryDraw(name, out var cached), name);
            // TryDraw may hand back a kept picture, so comparing two of its results would prove
            // little; DrawFresh is compared with it instead.
            var fresh = ArtBook.DrawFresh(name);
            Assert.NotNull(fresh);
            Assert.Equal(cached.Rgba, fresh.Rgba);
        }
        Assert.Equal(128, a.Width);
    }

    /// <summary>
    /// Near misses as well as nonsense: an empty name, a bare folder, numbers just out of range, a
    /// leading zero ("01"), an unknown colour, and "-on" added to icons that lack that variant.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Sprites/")]
    [InlineData("Sprites/no_such_item")]
    [InlineData("RanksIco/0")]
    [InlineData("RanksIco/19")]
    [InlineData("RanksIco/01")]
    [InlineData("Cases/31")]
    [InlineData("Smokes/upGold")]
    [InlineData("Ui/nothing")]
    [InlineData("Ui/coin-on")]
    [InlineData("Ui/tabCases-on")]
    [InlineData("Other/coin")]
    public void Unknown_names_are_refused(string name)
    {
        // A refusal must also leave an empty picture in the out value, with width 0.
        Assert.False(ArtBook.TryDraw(name, out var pic));
        Assert.Equal(0, pic.Width);
    }

    [Fact]
    public void Contact_sheet_is_written()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-art-sheet-test.png");
        ArtBook.RenderSheet(path, ["Sprites/blue", "RanksIco/18", "Cases/11", "Ui/coin"], 64, 4);
        var bytes = File.ReadAllBytes(path);
        // 0x89 and 'P' are the first two bytes of the PNG signature, enough to show that a PNG was
        // written.
        Assert.Equal(0x89, bytes[0]);
        Assert.Equal((byte)'P', bytes[1]);
        File.Delete(path);
    }
}
