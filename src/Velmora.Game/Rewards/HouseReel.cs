using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game.Rewards;

/// <param name="Seconds">How long a clip runs before its reward.</param>
/// <param name="NoVideo">Never has a video (the offer waits for one).</param>
/// <param name="FailToShow">Has videos but every show fails.</param>
/// <param name="LoadSeconds">How long a video takes to be ready, after start-up and after each show.</param>
public sealed record HouseReelSettings(float Seconds = 8, bool NoVideo = false, bool FailToShow = false, float LoadSeconds = 2);

/// <summary>
/// Our own rewarded video: a full-screen clip of the game's features (the case strip, the fortune
/// wheel, the contract, in turn), drawn in the game's screen with its own pictures. A progress bar
/// runs to the reward; the close button comes after the first second. Closed early it sends Closed
/// alone; watched to the end, Rewarded and then Closed.
/// </summary>
public sealed class HouseReel(HouseReelSettings settings) : IRewardedVideo
{
    public const float CloseAfter = 1f;
    /// <summary>After the reward the clip closes itself this much later, unless closed first.</summary>
    public const float LingerSeconds = 1.2f;
    public const string Placement = "HouseReel";
    /// <summary>A close this soon after the warning came up is taken as the same press (Esc held or spammed), not as the answer.</summary>
    public const float WarnHold = 0.4f;
    private const int StripTiles = 40;
    private const float TilePitch = 190;
    private const float Width = Platform.Screen.Width, Height = Platform.Screen.Height;

    private IRewardedVideoEvents? events;
    private VideoStage? stage;
    private bool available;
    private int shows;
    private float elapsed;
    private bool rewarded;
    private Scheduled? playing;
    /// <summary>When the forfeit warning came up, in the clip's seconds.</summary>
    private float warnedAt;

    // The clip's screen, built on the first show (the catalogue is there by then).
    private SceneObject? screen, closeButton, strip, wheel, wheelInner, ring, prize, warning;
    private SceneObject[] scenes = [];
    private readonly List<SceneObject> ringTiles = [];
    private Image? progress;
    private Label? countdown, caption;

    /// <summary>Which feature the current clip shows: 0 the case strip, 1 the wheel, 2 the contract, in turn.</summary>
    public int Clip { get; private set; }
    public bool Playing => playing != null;
    /// <summary>The clip's full-screen panel (made on the first show).</summary>
    public SceneObject? View => screen;

    public void Init(string appKey, IRewardedVideoEvents events, VideoStage stage)
    {
        this.events = events;
        this.stage = stage;
        stage.Log.Write("House reel: rewarded videos for " + appKey);
        if (!settings.NoVideo) stage.Scheduler.Start(Load());
    }

    public void ValidateIntegration() { }

    public bool IsRewardedVideoAvailable => available;

    private IEnumerator Load()
    {
        yield return Wait.Seconds(settings.LoadSeconds);
        available = true;
        events!.RewardedVideoAvailabilityChangedEvent(true);
    }

    public void ShowRewardedVideo()
    {
        if (events == null || stage == null) return;
        if (!available || Playing)
        {
            events.RewardedVideoAdShowFailedEvent("no video is loaded");
            return;
        }
        if (settings.FailToShow)
        {
            events.RewardedVideoAdShowFailedEvent("the house reel is set to fail to show");
            return;
        }
        available = false;
        events.RewardedVideoAvailabilityChangedEvent(false);
        Build(stage);
        Clip = shows++ % 3;
        elapsed = 0;
        rewarded = false;
        warning!.Hide();
        for (var i = 0; i < scenes.Length; i++) scenes[i].SetActive(i == Clip);
        caption!.Text = LokalizationManager.TextOf(Clip switch { 0 => "reelCases", 1 => "reelWheel", _ => "reelContract" });
        screen!.SetAsLastSibling();
        stage.Dialogs.Open(screen);
        Step(0);
        playing = stage.Scheduler.OnFrame(Step);
        events.RewardedVideoAdOpenedEvent();
        events.RewardedVideoAdStartedEvent();
    }

    /// <summary>
    /// The close button (and Esc once it shows). Before the reward the first press only warns that
    /// closing forfeits it; a second press (after a moment) closes, and nothing is paid.
    /// </summary>
    public void Close()
    {
        if (!Playing || elapsed < CloseAfter) return;
        if (!rewarded)
        {
            if (!warning!.Active)
            {
                warning.Show();
                warnedAt = elapsed;
                return;
            }
            if (elapsed - warnedAt < WarnHold) return;
        }
        Finish();
    }

    /// <summary>The warning's "keep watching": the clip goes on.</summary>
    public void KeepWatching() => warning?.Hide();

    /// <summary>The warning shows and the clip has not paid yet.</summary>
    public bool Warning => warning is { Active: true } && !rewarded;

    private void Finish()
    {
        playing?.Cancel();
        playing = null;
        stage!.Dialogs.Close(screen!);
        events!.RewardedVideoAdClosedEvent();
        stage.Scheduler.Start(Load());
    }

    private void Step(float frameTime)
    {
        elapsed += frameTime;
        var length = Math.Max(settings.Seconds, 0.1f);
        var t = Math.Clamp(elapsed / length, 0, 1);
        progress!.FillAmount = t;
        closeButton!.SetActive(elapsed >= CloseAfter);
        countdown!.Text = rewarded ? LokalizationManager.TextOf("reelRewarded")
            : LokalizationManager.Format("reelRewardIn", Math.Ceiling(length - Math.Min(elapsed, length)).ToString(CultureInfo.InvariantCulture));
        Animate(t);
        if (!rewarded && elapsed >= length)
        {
            rewarded = true;
            countdown.Text = LokalizationManager.TextOf("reelRewarded");
            warning!.Hide();
            events!.RewardedVideoAdEndedEvent();
            events.RewardedVideoAdRewardedEvent(Placement);
        }
        else if (rewarded && elapsed >= length + LingerSeconds && Playing) Finish();
    }

    // ---- the clips ------------------------------------------------------------------------------

    private static float EaseOut(float t) => 1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3);

    private void Animate(float t)
    {
        switch (Clip)
        {
            case 0:
                // The strip slows down and stops with a red tile under the pointer.
                var stopAt = (StripTiles - 6) * TilePitch;
                strip!.Position = new Vector2(Width / 2f - EaseOut(t / 0.85f) * stopAt - TilePitch / 2, strip.Position.Y);
                break;
            case 1:
                var turn = EaseOut(t / 0.9f) * (3 * 360 + 272.5f);
                wheel!.Rotation = turn;
                wheelInner!.Rotation = -turn;
                break;
            default:
                // Ten items fly into the contract's two rows, wait there, then spiral into the one they make.
                var arrive = EaseOut(t / 0.18f);
                var gather = EaseOut((t - 0.42f) / 0.18f);
                var centre = new Vector2(ring!.Size.X / 2, ring.Size.Y / 2);
                for (var i = 0; i < ringTiles.Count; i++)
                {
                    var slot = centre + new Vector2((i % 5 - 2) * 136, (i / 5 - 0.5f) * 150);
                    var from = centre + new Vector2(MathF.Cos(i * 2.4f) * 900, MathF.Sin(i * 2.4f) * 600);
                    var placed = Vector2.Lerp(from, slot, arrive);
                    var a = i * MathF.Tau / ringTiles.Count + gather * 4;
                    var swirl = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 200 * (1 - gather);
                    ringTiles[i].Position = Vector2.Lerp(placed, swirl, gather);
                    ringTiles[i].Scale = Vector2.One * (1 - 0.8f * gather);
                }
                ring.SetActive(t < 0.6f);
                var show = EaseOut((t - 0.6f) / 0.25f);
                prize!.SetActive(t >= 0.6f);
                prize.Scale = Vector2.One * (0.3f + 0.7f * show);
                prize.Rotation = (1 - show) * -25;
                break;
        }
    }

    private void Build(VideoStage s)
    {
        if (screen != null) return;
        var root = s.Screen.Root;
        screen = Ui.Node(root, "housereel", 0, 0, Width, Height);
        screen.Add(new Image { Color = Rgba.Hex("#0b0f16"), BlocksInput = true });
        screen.Hide();
        s.Dialogs.Add(screen, null, Close);

        var top = Ui.Panel(screen, "reelbar", 0, 0, Width, 72, Ui.PanelColor);
        Ui.Text(top, "reeltitle", 28, 0, 300, 72, Ui.T("reelTitle"), 34, HAlign.Left, Ui.Accent).Bold = true;
        var tag = Ui.Panel(top, "reeltag", 230, 22, 170, 30, Ui.PanelLight, 15);
        Ui.Text(tag, "text", 0, 0, 170, 30, Ui.T("reelSponsor"), 16, HAlign.Center, Ui.TextDim);
        countdown = Ui.Text(top, "reelcountdown", Width - 420, 0, 320, 72, "", 22, HAlign.Right, Ui.TextColor);
        closeButton = Ui.Button(top, "reelclose", Width - 72, 12, 48, 48, "×", Close, Ui.ButtonColor, 30).Owner;
        closeButton.Get<Image>()!.CornerRadius = 24;

        caption = Ui.Text(screen, "reelcaption", 0, 92, Width, 60, "", 36, HAlign.Center, Ui.TextColor);
        caption.Bold = true;
        var stage = Ui.Node(screen, "reelstage", 0, 160, Width, 470);
        scenes = [BuildStrip(stage), BuildWheel(stage), BuildContract(stage)];

        // Closing early forfeits the reward: the first close says so over the clip, which plays on.
        warning = Ui.Panel(screen, "reelwarning", Width / 2 - 330, 250, 660, 200, Ui.PanelColor, 14);
        warning.Get<Image>()!.BlocksInput = true;
        var warnText = Ui.Text(warning, "text", 24, 16, 612, 80, Ui.T("reelForfeit"), 24, HAlign.Center, Ui.TextColor);
        warnText.Wrap = true;
        Ui.Button(warning, "reelkeep", 40, 116, 280, 60, Ui.T("reelKeepWatching"), KeepWatching, Ui.Good, 22);
        Ui.Button(warning, "reelforfeit", 340, 116, 280, 60, Ui.T("reelCloseAnyway"), Close, Ui.Danger, 22);
        warning.Hide();

        Ui.Panel(screen, "reelprogressback", 40, 664, Width - 80, 14, Ui.PanelLight, 7);
        var bar = Ui.Panel(screen, "reelprogress", 40, 664, Width - 80, 14, Ui.Accent, 7);
        progress = bar.Get<Image>()!;
        progress.Fill = FillMethod.Horizontal;
    }

    private SceneObject Tile(SceneObject parent, string name, (string Picture, string Tier) item, float size)
    {
        var tile = Ui.Node(parent, name, 0, 0, size, size * 1.1f);
        tile.Add(new Image { Sprite = Tiers.Background(item.Tier), Color = Rgba.White });
        Ui.Picture(tile, "picture", size * 0.06f, size * 0.1f, size * 0.88f, size * 0.75f, SpriteFolder.SpritesPrefix + item.Picture);
        return tile;
    }

    private SceneObject BuildStrip(SceneObject stage)
    {
        var scene = Ui.Node(stage, "reelcases", 0, 0, stage.Size.X, stage.Size.Y);
        Ui.Panel(scene, "band", 0, 120, stage.Size.X, 230, CaseScreen.StripBack);
        strip = scene.AddChild("reelstrip", 0, 235);
        var items = this.stage!.Pictures;
        var rare = items.Count - 1;
        while (rare >= 0 && items[rare].Tier != "red") rare--;
        for (var i = 0; i < StripTiles && items.Count > 0; i++)
        {
            // Mostly the common end of the case, the stop tile its rarest.
            var pick = i == StripTiles - 6 && rare >= 0 ? items[rare] : items[(i * 7 + i / 3) % Math.Max(1, items.Count - 2)];
            var tile = Tile(strip, "tile" + i, pick, 180);
            tile.Position = new Vector2(i * TilePitch + TilePitch / 2, 0);
        }
        var px = stage.Size.X / 2;
        Ui.Panel(scene, "pointer", px - 2, 100, 4, 270, Ui.Accent, 2);
        Ui.Panel(scene, "pointerGlow", px - 6, 100, 12, 270, Ui.Accent.WithAlpha(60), 4);
        return scene;
    }

    private SceneObject BuildWheel(SceneObject stage)
    {
        var scene = Ui.Node(stage, "reelwheel", 0, 0, stage.Size.X, stage.Size.Y);
        const float size = 430;
        var cx = stage.Size.X / 2;
        Ui.Picture(scene, "glow", cx - size / 2 - 20, 20 - 20, size + 40, size + 40, "Fortune/glow");
        wheel = Ui.Picture(scene, "wheel", cx - size / 2, 20, size, size, "Fortune/wheel");
        wheelInner = Ui.Picture(scene, "inner", cx - 65, 20 + size / 2 - 65, 130, 130, "Fortune/inner");
        Ui.Picture(scene, "pointer", cx - 22, -8, 44, 56, "Fortune/pointer", this.stage!.WheelPointer);
        return scene;
    }

    private SceneObject BuildContract(SceneObject stage)
    {
        var scene = Ui.Node(stage, "reelcontract", 0, 0, stage.Size.X, stage.Size.Y);
        ring = Ui.Node(scene, "ring", 0, 0, stage.Size.X, stage.Size.Y);
        var items = this.stage!.Pictures;
        var common = items.Where(i => i.Tier == "blue").DefaultIfEmpty(items.FirstOrDefault()).ToList();
        for (var i = 0; i < 10 && common.Count > 0; i++)
            ringTiles.Add(Tile(ring, "given" + i, common[i % common.Count], 110));
        prize = Ui.Node(scene, "result", stage.Size.X / 2 - 160, 40, 320, 380);
        Ui.Picture(prize, "glowUp", 0, 0, 320, 190, "Smokes/upPurple");
        Ui.Picture(prize, "glowDown", 0, 190, 320, 190, "Smokes/downPurple");
        var up = items.Where(i => i.Tier == "purple").DefaultIfEmpty(items.LastOrDefault()).First();
        var result = Tile(prize, "tile", up, 240);
        result.Position = new Vector2(160, 190);
        return scene;
    }
}
