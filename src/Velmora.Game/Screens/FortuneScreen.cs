using System.Numerics;
using Velmora.Game.Fortune;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The fortune wheel's panel: the wheel with a picture on every segment (placed from the wheel's
/// table, as its art is drawn), the counter-turning inner disc, the pointer, the headline and prize
/// text, the spin button and the waiting plate; and the menu's button that opens it.
/// </summary>
public static class FortuneScreen
{
    public const float PanelW = 980, PanelH = 640, WheelSize = 500, InnerSize = 150;
    public static readonly Vector2 WheelCentre = new(300, 350);

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var f = FortuneWheel.fortuneWheel;
        var pan = m.fortune;
        pan.Size = new Vector2(PanelW, PanelH);
        pan.Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        pan.Child("close").Position = new Vector2(PanelW - 38, 38);
        pan.Child("close").Get<Button>()!.OnClick = m.FortuneOff;

        BuildWheel(f, pan);
        // Notices stay off the title, the pointer and the headline with the prize.
        m.KeepClear(pan.Child("Title"));
        m.KeepClear(pan.Find("pointerout")!, 8);

        const float x = 600, w = 350;
        f.winlose = Ui.Text(pan, "winlose", x, 120, w, 60, "", 44, HAlign.Center, Ui.Accent);
        f.winlose.Bold = true;
        f.whatwin = Ui.Text(pan, "whatwin", x, 190, w, 120, "", 24, HAlign.Center, Ui.TextColor);
        f.whatwin.Wrap = true;
        m.KeepClear(f.winlose.Owner);
        m.KeepClear(f.whatwin.Owner);
        // An item prize names itself here while the panel shows.
        Velmora.Game.Items.SaveWeapon.saveWeapon.whatwin = f.whatwin;

        // Ready: the spin offer. Waiting: a plate telling how long is left.
        m.fortunebut = Ui.Node(pan, "fortunebut", x, 380, w, 200);
        var offer = Ui.Text(m.fortunebut, "watchandroll", 0, 0, w, 60, Ui.T("watchandroll"), 20, HAlign.Center, Ui.TextDim);
        offer.Wrap = true;
        f.spinbut = Ui.Button(m.fortunebut, "spinbut", 0, 70, w, 84, "", f.Spin, Ui.Good).Owner;
        f.spinbut.Get<Image>()!.CornerRadius = 14;
        Ui.Picture(f.spinbut, "video", 40, 22, 40, 40, "Ui/video", Ui.TextColor);
        Ui.Text(f.spinbut, "Text", 90, 0, w - 130, 84, Ui.T("fortuneSpin"), 34, HAlign.Center, Ui.TextColor).Bold = true;
        m.fortunebut.Hide();

        m.fortunebut2 = Ui.Panel(pan, "fortunebut2", x, 430, w, 110, Ui.PanelLight, 14);
        Ui.Picture(m.fortunebut2, "clock", 18, 35, 40, 40, "Ui/lock", Ui.TextDim);
        m.fortunebut2txt = Ui.Text(m.fortunebut2, "fortunebut2txt", 66, 6, w - 80, 62, Ui.T("fortuneChecking"), 20, HAlign.Center, Ui.TextColor);
        m.fortunebut2txt.Wrap = true;
        m.WheelClock = Ui.Text(m.fortunebut2, "fortuneclock", 66, 68, w - 80, 36, "", 22, HAlign.Center, Ui.Accent);
        m.WheelClock.Bold = true;

        // Over the whole panel while the wheel turns: nothing takes a click until it stops.
        f.spinblock = Ui.Node(pan, "spinblock", 0, 0, PanelW, PanelH);
        f.spinblock.Add(new Image { Color = Rgba.Clear, BlocksInput = true });
        f.spinblock.Hide();

        world.Dialogs.Add(pan, m.blockimage, m.FortuneOff);

        // The menu's wheel button, in the top bar left of the player's picture (which sits left of the coins).
        var open = Ui.Button(m.MenuRoot.Child("TopBar"), "fortuneopen", Screen.Width - 560, 10, 220, 44, "", m.Fortune, Ui.ButtonColor);
        open.Owner.Get<Image>()!.CornerRadius = 22;
        Ui.Picture(open.Owner, "icon", 12, 6, 32, 32, "Ui/wheel", Ui.Accent);
        Ui.Text(open.Owner, "Text", 50, 0, 160, 44, Ui.T("fortuneTitle"), 20, HAlign.Left);
    }

    private static void BuildWheel(FortuneWheel f, SceneObject pan)
    {
        var c = WheelCentre;
        var glow = Ui.Picture(pan, "wheelglow", c.X - WheelSize / 2 - 24, c.Y - WheelSize / 2 - 24, WheelSize + 48, WheelSize + 48, "Fortune/glow");
        glow.Get<Image>()!.BlocksInput = false;
        f.roulette = Ui.Picture(pan, "roulette", c.X - WheelSize / 2, c.Y - WheelSize / 2, WheelSize, WheelSize, "Fortune/wheel");
        foreach (var s in f.Table.Segments) PlacePrize(f, s);
        f.vnutobod = Ui.Picture(pan, "vnutobod", c.X - InnerSize / 2, c.Y - InnerSize / 2, InnerSize, InnerSize, "Fortune/inner");
        const float pw = 50, ph = 64;
        var top = c.Y - WheelSize / 2 - 34;
        Ui.Picture(pan, "pointerout", c.X - pw / 2 - 5, top - 5, pw + 10, ph + 10, "Fortune/pointer", Rgba.Hex("#10141c"));
        f.Pointerimg = Ui.Picture(pan, "Pointerimg", c.X - pw / 2, top, pw, ph, "Fortune/pointer", f.yellow).Get<Image>()!;
    }

    /// <summary>
    /// A segment's picture on the wheel, at its middle angle and upright when that angle is under the
    /// pointer. The art lays segments counter-clockwise from the top, so the wheel turned by an angle
    /// shows that angle's segment at the pointer.
    /// </summary>
    private static void PlacePrize(FortuneWheel f, FortuneSegment s)
    {
        var a = s.Middle * MathF.PI / 180f;
        const float r = WheelSize * 0.34f;
        var at = new Vector2(WheelSize / 2 - r * MathF.Sin(a), WheelSize / 2 - r * MathF.Cos(a));
        if (s.PaysCoins)
        {
            var holder = Ui.Node(f.roulette, s.Name, at.X - 50, at.Y - 45, 100, 90);
            Ui.Picture(holder, "coin", 25, 0, 50, 50, "Ui/coin");
            var amount = Ui.Text(holder, "amount", 0, 50, 100, 36, f.Table.Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' '), 26, HAlign.Center, Rgba.Hex("#3a2a05"));
            amount.Bold = true;
            holder.Rotation = -s.Middle;
            return;
        }
        var picture = Ui.Picture(f.roulette, s.Name, at.X - 56, at.Y - 42, 112, 84, null);
        picture.Rotation = -s.Middle;
        f.images[s.Prize] = picture.Get<Image>()!;
    }
}
