/*
 * Tests the house reel, a rewarded video played inside the game, through the same interface that
 * the game uses for it. Run builds a game around a Recorder, which wraps the real reel and slips a
 * Tap between it and the game, so each event is written down and then passed on. The tests press
 * the game's own buttons and compare both the order of events and what the game did with them.
 * Time moves only when a test advances it, so waits are given in seconds of game time.
 */
using Velmora.Game.Cases;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Rewards;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Rewards;

public class HouseReelTests
{
    /// <summary>Writes down the events the reel sends, in order, and passes them on to the game.</summary>
    private sealed class Recorder(HouseReel reel) : IRewardedVideo
    {
        public List<string> Events { get; } = [];
        public HouseReel Reel => reel;
        /// <summary>
        /// The one call that is not passed straight through: the reel gets a Tap in place of the
        /// game's receiver, so from here on its events reach the game by way of the list.
        /// </summary>
        public void Init(string appKey, IRewardedVideoEvents events, VideoStage stage) => reel.Init(appKey, new Tap(this, events), stage);
        public void ValidateIntegration() => reel.ValidateIntegration();
        public bool IsRewardedVideoAvailable => reel.IsRewardedVideoAvailable;
        public void ShowRewardedVideo() => reel.ShowRewardedVideo();

        private sealed class Tap(Recorder r, IRewardedVideoEvents to) : IRewardedVideoEvents
        {
            /// <summary>
            /// Each event is written down before it is passed on. If the game's handler sets off
            /// another event, that one lands after its cause, and the list keeps the order in which
            /// the reel sent them.
            /// </summary>
            public void RewardedVideoAdOpenedEvent() { r.Events.Add("opened"); to.RewardedVideoAdOpenedEvent(); }
            public void RewardedVideoAdClosedEvent() { r.Events.Add("closed"); to.RewardedVideoAdClosedEvent(); }
            public void RewardedVideoAvailabilityChangedEvent(bool available) { r.Events.Add(available ? "available" : "unavailable"); to.RewardedVideoAvailabilityChangedEvent(available); }
            public void RewardedVideoAdRewardedEvent(string placement) { r.Events.Add("rewarded"); to.RewardedVideoAdRewardedEvent(placement); }
            public void RewardedVideoAdShowFailedEvent(string error) { r.Events.Add("failed"); to.RewardedVideoAdShowFailedEvent(error); }
            public void RewardedVideoAdStartedEvent() { r.Events.Add("started"); to.RewardedVideoAdStartedEvent(); }
            public void RewardedVideoAdEndedEvent() { r.Events.Add("ended"); to.RewardedVideoAdEndedEvent(); }
        }
    }

    private static (TestGame Game, Recorder Sdk) Run(HouseReelSettings settings)
    {
        var sdk = new Recorder(new HouseReel(settings));
        var g = new TestGame(video: sdk);
        // The panel may be absent, hence the null check; if it is there it is hidden before the
        // test uses the menu.
        g.Root.Find("autpan")?.Hide();
        g.Settings.SetInt(Keys.Coins, 300);
        g.Settings.SetInt(Keys.GoToTimer, 1);
        // The menu is reached through a static field, so the game has to be built first. The 300
        // coins set above are the figure that a test later compares with.
        MainMenu.mainMenu.caseandshop();
        return (g, sdk);
    }

    [Fact]
    public void Watched_to_the_end_it_rewards_then_closes_and_loads_again()
    {
        var (g, sdk) = Run(new HouseReelSettings(Seconds: 3));
        Assert.False(sdk.IsRewardedVideoAvailable);
        // Loading takes time: nothing is available at the start, and a little over two seconds is
        // enough with the default settings.
        g.Advance(2.1);
        Assert.Equal(["available"], sdk.Events);
        g.Advance(MainMenu.OfferSeconds);
        g.Press("rewardbut1");
        Assert.True(sdk.Reel.Playing);
        Assert.True(sdk.Reel.View!.Visible);
        // The close button is missing for the first second or so of the clip and is there 1.1
        // seconds later.
        Assert.False(sdk.Reel.View.Child("reelbar").Child("reelclose").Active);
        g.Advance(1.1);
        Assert.True(sdk.Reel.View.Child("reelbar").Child("reelclose").Visible);
        g.Until(() => !sdk.Reel.Playing, "the reel to end");
        // The order is the contract: availability ends before the reel opens, and the reward comes
        // before the close, so the game already knows of it when the reel goes away.
        Assert.Equal(["available", "unavailable", "opened", "started", "ended", "rewarded", "closed"], sdk.Events);
        Assert.False(sdk.Reel.View.Active);
        Assert.True(CaseScript.cs.opencase);
        // The reward is the opened case, not money, so the coins stay as they were.
        Assert.Equal(300, g.Settings.GetInt(Keys.Coins));
        g.Advance(2.1);
        Assert.Equal("available", sdk.Events[^1]);
    }

    [Fact]
    public void Closed_early_it_sends_only_the_close()
    {
        // Eight seconds leave time for both warnings before the clip would end by itself and bring
        // the reward.
        var (g, sdk) = Run(new HouseReelSettings(Seconds: 8));
        g.Advance(2.1 + MainMenu.OfferSeconds);
        g.Press("rewardbut1");
        g.World.Back(); // Esc in the first second does nothing
        Assert.True(sdk.Reel.Playing);
        g.Advance(1.5);
        g.Press("reelclose");
        // The first close only warns that the reward is lost; the clip plays on under it.
        Assert.True(sdk.Reel.Playing && sdk.Reel.Warning);
        Assert.Equal("Close now and the reward is lost.", g.Text("reelwarning"));
        g.World.Back(); // the same Esc held down: not yet the answer
        Assert.True(sdk.Reel.Playing);
        g.Press("reelkeep");
        Assert.False(sdk.Reel.Warning);
        g.Press("reelclose");
        // The warning takes no answer until it has stood for WarnHold, so that the press that
        // raised it cannot also confirm it. The extra tenth steps past that limit.
        g.Advance(HouseReel.WarnHold + 0.1);
        g.Press("reelforfeit");
        Assert.False(sdk.Reel.Playing);
        Assert.DoesNotContain("rewarded", sdk.Events);
        Assert.Equal("closed", sdk.Events[^1]);
        Assert.False(CaseScript.cs.opencase);
        // Giving up must leave no trace of a reward: no case opened, and nothing kept in the
        // settings for later.
        Assert.Equal(0, g.Settings.GetInt(Keys.precache));
    }

    [Fact]
    public void The_clips_take_turns()
    {
        var (g, sdk) = Run(new HouseReelSettings(Seconds: 1, LoadSeconds: 0.1f));
        g.Advance(0.2);
        var clips = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            MainMenu.mainMenu.RewardVideo(MainMenu.NotACase);
            clips.Add(sdk.Reel.Clip);
            // The clip lasts one second and loading a tenth, so 0.2 after the end the next one is
            // ready. Without that wait the next round would ask for a video that is not loaded.
            g.Until(() => !sdk.Reel.Playing, "the reel to end").Advance(0.2);
        }
        // Three clips, shown four times: the fourth show starts again from the first.
        Assert.Equal([0, 1, 2, 0], clips);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_video_and_failing_shows_pay_nothing(bool noVideo, bool failToShow)
    {
        // One flag is set in each row. Without a video the test stops at the waiting offer; with a
        // failing show the offer appears as usual and the press itself fails.
        var (g, sdk) = Run(new HouseReelSettings(NoVideo: noVideo, FailToShow: failToShow));
        g.Advance(2.1 + MainMenu.OfferSeconds);
        if (noVideo)
        {
            // Never an availability: the offer waits.
            Assert.Empty(sdk.Events);
            Assert.Equal("Wait for the video to load", MainMenu.mainMenu.timeto1.Text);
            Assert.False(MainMenu.mainMenu.rewardbut1.Active);
            return;
        }
        g.Press("rewardbut1");
        // A failed show is neither opened nor closed, so the game has to recover on the failure
        // event alone.
        Assert.Equal(["available", "failed"], sdk.Events);
        Assert.False(sdk.Reel.Playing);
        Assert.False(CaseScript.cs.opencase);
        Assert.True(g.Log.Has("Rewarded video not shown"));
    }
}
