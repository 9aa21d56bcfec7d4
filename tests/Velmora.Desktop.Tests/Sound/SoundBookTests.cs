/*
 * Checks the samples SoundBook makes for each clip name the game uses, and that it refuses other
 * names.
 */
using Velmora.Desktop.Sound;

namespace Velmora.Desktop.Tests.Sound;

public class SoundBookTests
{
    /// <summary>
    /// Names match by exact case: "Click" is a clip, "click" is refused below.
    /// </summary>
    static readonly string[] GameClips =
    [
        "Click", "BuySom", "OffSound", "ErrorSound", "coinUp", "Contract", "clicktabs", "rouletteclick",
        "rouletteclick2", "winroulet", "loseroulet", "bet", "openwin", "tick", "drop",
    ];

    [Fact]
    public void Every_clip_is_short_audible_unclipped_and_free_of_pops()
    {
        foreach (var clip in GameClips)
        {
            Assert.True(SoundBook.TryMake(clip, out var s), clip);
            // At 44,100 samples a second this is 10 ms to 2 s.
            Assert.InRange(s.Length, 44100 / 100, 44100 * 2);
            float peak = s.Max(Math.Abs);
            Assert.True(peak is > 0.2f and <= 0.85f, $"{clip} peaks at {peak}");
            // A clip that starts or ends away from zero jumps from or to silence, which is heard
            // as a pop.
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{clip} starts or ends with a jump");
        }
    }

    [Fact]
    public void Clips_are_repeatable_and_callers_get_their_own_copy()
    {
        Assert.True(SoundBook.TryMake("coinUp", out var a));
        // No clip reaches 5, so finding it in b would mean both calls returned the same array.
        a[100] = 5;
        Assert.True(SoundBook.TryMake("coinUp", out var b));
        Assert.NotEqual(5, b[100]);
        Assert.True(SoundBook.TryMake("coinUp", out var c));
        Assert.Equal(b, c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("click")]
    [InlineData("Nope")]
    public void Unknown_clips_are_refused(string clip)
    {
        Assert.False(SoundBook.TryMake(clip, out var s));
        Assert.Empty(s);
    }
}
