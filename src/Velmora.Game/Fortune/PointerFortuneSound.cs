using Velmora.Game.Menu;

namespace Velmora.Game.Fortune;

/// <summary>The pointer's click: once as it comes onto another segment, the first or second wheel click by the segment.</summary>
public sealed class PointerFortuneSound
{
    private FortuneSegment? touching;

    /// <summary>The segment under the pointer after a step (none at 360, which keeps the last one).</summary>
    public void Touch(FortuneSegment? segment)
    {
        if (segment == null || segment == touching) return;
        touching = segment;
        if (segment.Click == 1) ButtonsAudio.buttonsAudio.Roulette();
        else ButtonsAudio.buttonsAudio.Roulette2();
    }
}
