namespace Velmora.Game.Platform;

/// <summary>The seven events of a rewarded-video SDK, delivered on the main thread between frames.</summary>
public interface IRewardedVideoEvents
{
    void RewardedVideoAdOpenedEvent();
    void RewardedVideoAdClosedEvent();
    /// <summary>The SDK's availability changed; it may report either value.</summary>
    void RewardedVideoAvailabilityChangedEvent(bool available);
    void RewardedVideoAdRewardedEvent(string placement);
    void RewardedVideoAdShowFailedEvent(string error);
    void RewardedVideoAdStartedEvent();
    void RewardedVideoAdEndedEvent();
}

/// <summary>
/// What a video drawn inside the game is started with: the screen it draws over, the scheduler that
/// runs it, the dialog stack it opens in, the log, and what it may show of the game: item pictures
/// with their tiers and the fortune wheel's pointer colour.
/// </summary>
public sealed record VideoStage(Screen Screen, Scheduler Scheduler, Dialogs Dialogs, ILog Log,
    IReadOnlyList<(string Picture, string Tier)> Pictures, Rgba WheelPointer);

/// <summary>
/// An advertising SDK's rewarded videos. The reward may come before or after the close; an SDK
/// that draws its video inside the game does so on the stage it is started with.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Starts the rewarded-video unit with the vendor's application key.</summary>
    void Init(string appKey, IRewardedVideoEvents events, VideoStage stage);
    /// <summary>The SDK's integration self-check (diagnostic only).</summary>
    void ValidateIntegration();
    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();
}

/// <summary>No advertising SDK: never a video, never an event.</summary>
public sealed class NoRewardedVideo : IRewardedVideo
{
    public void Init(string appKey, IRewardedVideoEvents events, VideoStage stage) { }
    public void ValidateIntegration() { }
    public bool IsRewardedVideoAvailable => false;
    public void ShowRewardedVideo() { }
}
