/*
 * Checks that the tier colours can be read as captions and told apart. Luminance feeds Contrast,
 * which is tried for each tier colour and the show-all colour on each caption background, while a
 * second test ties the frame colours to the same palette.
 */
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game.Tests.Items;

public class TierPaletteTests
{
    /// <summary>The relative luminance of the contrast rule for text.</summary>
    private static double Luminance(Rgba c)
    {
        // Undoes the sRGB curve: a byte is scaled to 0..1, then dark values are divided and
        // brighter ones raised to a power.
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        // Lighter over darker, so argument order doesn't matter; equal colours give 1, black on
        // white 1.05 / 0.05 = 21.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    public static TheoryData<string, Rgba> CaptionBackgrounds => new()
    {
        { "filter caption", Ui.FilterBack },
        { "open list", new Dropdown().ListColor },
        { "chosen option", new Dropdown().ChosenColor },
        { "panel", Ui.PanelColor },
        { "light panel", Ui.PanelLight },
    };

    [Theory]
    [MemberData(nameof(CaptionBackgrounds))]
    public void Every_tier_caption_reads_at_4_5_to_1_or_better(string where, Rgba background)
    {
        // AllColor lands at index 6, past the six tier names, hence the separate label in the
        // message.
        foreach (var (colour, i) in Tiers.Colors.Append(Tiers.AllColor).Select((c, i) => (c, i)))
            Assert.True(Contrast(colour, background) >= 4.5,
                $"{(i < 6 ? Tiers.NameIds[i] : "Show All")} on the {where}: {Contrast(colour, background):0.00}:1");
    }

    [Fact]
    public void The_six_tiers_have_six_colours_and_the_frames_use_them()
    {
        Assert.Equal(6, Tiers.Colors.Distinct().Count());
        for (var i = 0; i < 6; i++) Assert.Equal(Tiers.Colors[i], Tiers.FrameColor(Tiers.Keys[i]));
    }
}
