/*
 * Checks language choice, font coverage and caption sizes for the game's text table. The locale
 * test feeds environment variables through a lookup function, so the machine's own locale plays no
 * part. The coverage test looks up each character of the table in the font chain, and the caption
 * test switches a test game through the languages and lays out its labels and dropdown options
 * with the desktop's own text layout. Both collect their problems in a sorted set and fail once at
 * the end, so one run lists them all.
 */
using System.Text;
using Velmora.Desktop.Rendering;
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Desktop.Tests;

/// <summary>The nine languages through the real fonts: every character drawn, every caption inside its box.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// The first variable that is neither unset nor empty decides, in the order LC_ALL,
    /// LC_MESSAGES, LANG. Encoding and modifier are ignored: pt_BR.UTF-8@latin gives Portuguese.
    /// </summary>
    [Theory]
    [InlineData("", "", "de_DE.UTF-8", "German")] // an empty LC_ALL counts as unset
    [InlineData("fr_FR.UTF-8", "", "de_DE.UTF-8", "French")]
    [InlineData("", "ru_RU.UTF-8", "en_US.UTF-8", "Russian")]
    [InlineData(null, null, "pt_BR.UTF-8@latin", "Portuguese")]
    [InlineData(null, null, "ja_JP", "Japanese")]
    [InlineData("C", null, "de_DE.UTF-8", null)] // "C" is a set locale: no language, the runtime's choice stands
    [InlineData(null, null, null, null)]
    public void The_locale_is_read_as_POSIX_reads_it(string? all, string? messages, string? lang, string? language)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var culture = Velmora.Desktop.Platform.DesktopDevice.LocaleCulture(n => env.GetValueOrDefault(n));
        Assert.Equal(language, culture == null ? null : Velmora.Desktop.Platform.DesktopDevice.LanguageName(culture));
    }

    [Fact]
    public void Every_text_of_the_table_in_every_language_has_a_font_for_each_character()
    {
        using var fonts = FontChain.Load(_ => { });
        var texts = TestContent.Shipped.Texts;
        var gaps = new SortedSet<string>(StringComparer.Ordinal);
        // Goes by runes, not chars, so a character stored as a surrogate pair is looked up as one
        // code point. Whitespace is skipped because it needs no glyph.
        foreach (var id in texts.Ids)
            foreach (var language in MessageRule.Languages)
                foreach (var rune in texts.In(id, language).EnumerateRunes())
                    if (!Rune.IsWhiteSpace(rune) && !fonts.Covers(rune.Value))
                        gaps.Add($"{id} ({language}): U+{rune.Value:X4} '{rune}'");
        Assert.True(gaps.Count == 0, "no font in " + string.Join(", ", fonts.Files) + " for:\n" + string.Join("\n", gaps));
    }

    /// <summary>Below this share of its size (or 10 px) a caption that shrank to fit no longer reads well.</summary>
    private const float ReadableShare = 0.75f;

    [Fact]
    public void Every_caption_fits_its_box_at_a_readable_size_in_every_language()
    {
        using var fonts = FontChain.Load(_ => { });
        var g = new TestGame();
        var lokalization = LokalizationManager.lokalizationManager;
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < MessageRule.Languages.Length; i++)
        {
            var language = MessageRule.Languages[i];
            // Relabels is indexed in step with MessageRule.Languages. The layout has to be updated
            // after the switch, or boxes would still have the sizes of the previous language.
            lokalization.Relabels[i]();
            g.World.Screen.UpdateLayout();
            foreach (var o in Everything(g.Root))
            {
                // Only labels with a text identifier are checked. A wrapping label is held to its
                // height unless it has FitHeight set.
                if (o.Get<Label>() is { TextId: { } id } label)
                    Check(fonts, problems, $"{Path(o)} ({id}, {language})", label.Text, label.FontSize, o.Size.X, o.Size.Y, label.Wrap && !label.FitHeight, label.Wrap);
                if (o.Get<Dropdown>() is { } dropdown)
                    for (var k = 0; k < dropdown.OptionIds.Count; k++)
                        if (dropdown.OptionIds[k] is { } option)
                            Check(fonts, problems, $"{Path(o)} option {k} ({option}, {language})", dropdown.Options[k], 20, o.Size.X - 20, dropdown.ItemHeight, false, false);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Wrapped text is judged by height alone, and only when heightBound is set. Unwrapped text
    /// must fit both ways without shrinking too far: at size 20 the limit is 15 px, at 12 it is 10,
    /// and at 8 it is 8, so such small text may not shrink at all.
    /// </summary>
    private static void Check(FontChain fonts, ISet<string> problems, string what, string text, float size, float w, float h, bool heightBound, bool wrap)
    {
        if (text.Length == 0) return;
        var lines = TextLayout.Layout(fonts.Regular, text, (int)MathF.Round(size), w, h, wrap);
        if (wrap)
        {
            if (heightBound && lines.Height > h + 0.5f) problems.Add($"{what}: \"{text}\" needs {lines.Height:0} of {h:0} units in height");
            return;
        }
        if (lines.Width > w + 0.5f || lines.Height > h + 0.5f)
            problems.Add($"{what}: \"{text}\" does not fit {w:0}×{h:0} even at {lines.PixelSize} px");
        else if (lines.PixelSize < Math.Min(size, Math.Max(10, MathF.Round(size * ReadableShare))))
            problems.Add($"{what}: \"{text}\" shrinks from {size:0} to {lines.PixelSize} px to fit {w:0}×{h:0}");
    }

    /// <summary>
    /// Yields the object itself first, then its descendants depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Everything(SceneObject o) => o.Children.SelectMany(Everything).Prepend(o);

    /// <summary>
    /// Leaves out the root's name: a child of the root is just its own name, a grandchild is
    /// "child/grandchild".
    /// </summary>
    private static string Path(SceneObject o) => o.Parent is { } p && p.Parent != null ? Path(p) + "/" + o.Name : o.Name;
}
