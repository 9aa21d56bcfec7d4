namespace Velmora.Game.Menu;

/// <summary>
/// A screen that waits for a rewarded video's reward. The menu runs the free-case offer and hands a
/// finished video to the first of these that claims it; a video closed early or never shown is told
/// to every one, so no reward stays pending for a later video.
/// </summary>
public interface IVideoReward
{
    /// <summary>Whether the finished video was for this screen; <paramref name="forCase"/>: a reward button asked for it.</summary>
    bool Claims(bool forCase);

    void Pay();

    /// <summary>The video was closed before its reward: what waited for it is dropped.</summary>
    void Drop(bool forCase);

    /// <summary>A video was asked for and none could be shown.</summary>
    void NotShown() { }
}
