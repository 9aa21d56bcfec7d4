/*
 * Builds the roulette's controls once and hands them to WheelScript, whose methods answer the
 * presses. Build reads the wheel script's static instance and the menu's tradepan, so both must
 * exist before it runs. It lets BuildWheel and BuildHistory fill the left side, then adds the
 * banner, the bet controls and the covers. Nodes added later lie over earlier ones, so the order
 * of the calls is also the order of drawing and of taking clicks. What changes during play is
 * reached through WheelScript's fields; only layout constants are kept here.
 */
using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;

namespace Velmora.Game.Screens;

/// <summary>
/// The colour roulette inside its tab panel: the wheel with its counter-turning inner disc and the
/// pointer on the left, the last results and the outcome under it; the bet entry, its shortcut
/// buttons, the three colour stakes, the spin button and the cashback offer on the right.
/// </summary>
public static class RouletteScreen
{
    /// <summary>
    /// With the centre at 280, 300 the wheel spans 60 to 500 across and 80 to 520 down; the
    /// pointer, history and outcome are placed from these edges.
    /// </summary>
    public const float WheelSize = 440, InnerSize = 170;
    public static readonly Vector2 WheelCentre = new(280, 300);

    public static void Build(GameWorld world)
    {
        var r = WheelScript.wheelScript;
        var pan = world.Menu.tradepan;
        var w = pan.Size.X;

        var caption = Ui.Text(pan, "Caption", 24, 8, 600, 48, Ui.T("rouletteTitle"), 28, HAlign.Left, Ui.TextDim);
        world.Menu.KeepClear(caption.Owner);
        BuildWheel(r, pan);
        // BuildWheel sets pointerout, so this has to follow that call.
        world.Menu.KeepClear(r.pointerout.Owner, 8);
        BuildHistory(r, pan);

        // The result, large over the wheel for a moment after it stops.
        var centre = WheelCentre;
        r.banner = Ui.Panel(pan, "resultbanner", centre.X - 230, centre.Y - 60, 460, 120, new Rgba(12, 16, 22, 225), 18);
        // The banner lies over the wheel but lets clicks through to what is under it.
        r.banner.Get<Image>()!.BlocksInput = false;
        r.BannerText = Ui.Text(r.banner, "text", 0, 0, 460, 120, "", 54, HAlign.Center, WheelScript.DrawColor);
        r.BannerText.Bold = true;
        r.BannerText.Outline = Rgba.Hex("#0c1016");
        r.banner.Hide();

        const float x = 590, colW = 450;
        var rollopis = Ui.Text(pan, "rollopis", x, 16, colW, 60, Ui.T("rollopis"), 20, HAlign.Left, Ui.TextDim);
        world.Menu.KeepClear(rollopis.Owner);
        rollopis.Wrap = true;
        r.balancetxt = Ui.Text(pan, "balancetxt", x, 80, colW, 40, Ui.T("balance") + "0", 26, HAlign.Left, Ui.Accent);
        r.balancetxt.Bold = true;

        r.betinput = Ui.Input(pan, "betinput", x, 130, colW, 52, "0");
        r.betinput.Content = InputContent.IntegerNumber;
        // Nine digits reach 999,999,999 at most, which still fits in an int.
        r.betinput.CharacterLimit = 9;
        r.betinput.FontSize = 26;
        // Correction waits until the entry ends, so a half-typed number is not rewritten under the
        // player's hands.
        r.betinput.OnEndEdit = _ => r.InputCorrect();
        r.betinput.OnRefused = _ => r.BetRefused();

        var shortcuts = new (string Name, UiText Caption, Action Press)[]
        {
            ("Minbet", Ui.T("betMin"), r.Minbet), ("Minus", "−", r.Minus), ("Plus", "+", r.Plus),
            ("polbet", "½", r.polbet), ("x2bet", "×2", r.x2bet), ("allin", Ui.T("betMax"), r.allin),
        };
        // Six buttons and five gaps of 8 fill the column: (450 - 40) / 6 is about 68.3 each. The
        // count comes from the array but the 5 does not, so a new shortcut needs both changed.
        var bw = (colW - 5 * 8) / shortcuts.Length;
        for (var i = 0; i < shortcuts.Length; i++)
            Ui.Button(pan, shortcuts[i].Name, x + i * (bw + 8), 192, bw, 44, shortcuts[i].Caption, shortcuts[i].Press, Ui.ButtonColor, 20);

        // The order orange, black, green matters: stakes is filled by index and unpacked in that
        // order after the loop, so moving a row would show one colour's stake on another's button.
        var colours = new (string Name, Rgba Back, Rgba Text, string Payout, Action Press)[]
        {
            ("Orangebtn", r.orange, Ui.TextColor, "×2", r.Orangebtn),
            ("Blackbtn", r.black, Ui.TextColor, "×2", r.Blackbtn),
            ("Greenbtn", r.green, Ui.TextColor, "×14", r.Greenbtn),
        };
        // (450 - 24) / 3 gives 142, so the buttons start at 590, 744 and 898 and the last ends
        // with the column at 1040.
        var cw = (colW - 2 * 12) / 3;
        var stakes = new Label[3];
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            var press = c.Press;
            // The click sounds before the stake is handled, whatever the handler then does with
            // the bet.
            var b = Ui.Button(pan, c.Name, x + i * (cw + 12), 252, cw, 110, "", () => { ButtonsAudio.buttonsAudio.Sound(); press(); }, c.Back);
            b.Owner.Get<Image>()!.CornerRadius = 10;
            Ui.Text(b.Owner, "payout", 0, 8, cw, 40, c.Payout, 30, HAlign.Center, c.Text).Bold = true;
            stakes[i] = Ui.Text(b.Owner, "stake", 0, 58, cw, 40, "0", 24, HAlign.Center, c.Text);
            stakes[i].Outline = Rgba.Hex("#0c1016");
        }
        (r.orangebtntxt, r.blackbtntxt, r.greenbtntxt) = (stakes[0], stakes[1], stakes[2]);

        // The spin button with the glow that invites a spin, and the cover that disables it.
        r.SpinOutline = Ui.Panel(pan, "spinOutline", x - 4, 384 - 4, colW + 8, 72 + 8, Ui.Accent.WithAlpha(120), 14);
        // Added after the outline, which is 4 larger on each side, so only a rim of the glow shows
        // round the button.
        r.spinbut = Ui.Button(pan, "spinbut", x, 384, colW, 72, Ui.T("spin"), r.Spin, Ui.Accent, 30).Owner;
        r.spinbut.Child("Text").Get<Label>()!.Bold = true;
        // Same place and size as the spin button and added after it, so while shown it takes the
        // press that would have reached Spin.
        r.spinblock = Ui.Panel(pan, "spinblock", x, 384, colW, 72, new Rgba(16, 20, 28, 190), 10);
        r.spinblock.Get<Image>()!.BlocksInput = true;
        // A press on the covered button says what is missing.
        r.spinblock.Add(new Button { OnClick = r.SpinRefused });

        var reward = Ui.Button(pan, "rewardbut", x, 472, colW, 56, "", r.rewardvidbut, Ui.Good, 20);
        r.rewardbut = reward.Owner;
        Ui.Picture(r.rewardbut, "video", 14, 12, 32, 32, "Ui/video", Ui.TextColor);
        r.rewardtext = Ui.Text(r.rewardbut, "rewardtext", 54, 0, colW - 64, 56, Ui.T("cashback") + "0", 20, HAlign.Left, Ui.TextColor);

        r.RollNote = Ui.Text(pan, "rollnote", x, 536, colW, 48, "", 20, HAlign.Center, Ui.Accent);
        r.RollNote.Wrap = true;
        r.RollNote.Owner.Hide();

        // While the wheel turns, nothing but the wheel takes a click: the controls and the side menu are covered.
        r.contentblock = Ui.Node(pan, "contentblock", x - 10, 0, w - x + 10, pan.Size.Y);
        // The cover starts 10 left of the controls and runs to the panel's right edge at full
        // height; it is added after the controls so that it lies over them.
        r.contentblock.Add(new Image { Color = new Rgba(16, 20, 28, 110), BlocksInput = true });
        r.contentblock.Hide();
        // Looked up by name, so the menu root and its leftpanblock must be built before this runs.
        r.leftblock = world.Menu.MenuRoot!.Child("leftpanblock");
    }

    private static void BuildWheel(WheelScript r, SceneObject pan)
    {
        var c = WheelCentre;
        // Built from back to front: the glow reaches 20 past the wheel on each side, then comes
        // the wheel, then the inner disc as a node of its own so that it can turn separately.
        var glow = Ui.Picture(pan, "wheelglow", c.X - WheelSize / 2 - 20, c.Y - WheelSize / 2 - 20, WheelSize + 40, WheelSize + 40, "Roulette/glow");
        glow.Get<Image>()!.BlocksInput = false;
        r.roulette = Ui.Picture(pan, "roulette", c.X - WheelSize / 2, c.Y - WheelSize / 2, WheelSize, WheelSize, "Roulette/wheel");
        r.vnutobod = Ui.Picture(pan, "vnutobod", c.X - InnerSize / 2, c.Y - InnerSize / 2, InnerSize, InnerSize, "Roulette/inner");
        // The pointer stands over the top of the wheel, its outline a little larger behind it.
        const float pw = 44, ph = 56;
        // The wheel's top edge is at 80, so the pointer starts at 50 and, being 56 high, ends at
        // 106, overlapping the wheel by 26.
        var top = c.Y - WheelSize / 2 - 30;
        // Must be added before Pointerimg, or the black shape, 5 larger on each side, would cover
        // the pointer instead of edging it.
        r.pointerout = Ui.Picture(pan, "pointerout", c.X - pw / 2 - 5, top - 5, pw + 10, ph + 10, "Roulette/pointer", r.black).Get<Image>()!;
        r.Pointerimg = Ui.Picture(pan, "Pointerimg", c.X - pw / 2, top, pw, ph, "Roulette/pointer", r.orange).Get<Image>()!;
    }

    private static void BuildHistory(WheelScript r, SceneObject pan)
    {
        var c = WheelCentre;
        const float chip = 40;
        // The width of a full row, needed to centre it under the wheel: n chips take n * 40 + (n -
        // 1) * 10, so three would take 140. The 10 has to match the spacing of the RowLayout
        // below.
        var rowW = WheelScript.HistoryLength * chip + (WheelScript.HistoryLength - 1) * 10;
        r.rollhistory = Ui.Node(pan, "rollhistory", c.X - rowW / 2, c.Y + WheelSize / 2 + 24, rowW, chip);
        r.rollhistory.Add(new RowLayout { Spacing = 10 });

        // The three chips are patterns under a hidden parent of no size, so they do not show in
        // the panel themselves.
        var templates = Ui.Node(pan, "historytemplates", 0, 0, 0, 0);
        templates.Hide();
        SceneObject Chip(string name, Rgba colour)
        {
            // A radius of half the side makes a circle, 20 for a chip of 40. The rim is inset by 4
            // and its radius cut by the same 4 to 16, so both circles share one centre.
            var o = Ui.Panel(templates, name, 0, 0, chip, chip, colour, chip / 2);
            Ui.Panel(o, "rim", 4, 4, chip - 8, chip - 8, Rgba.White.WithAlpha(28), chip / 2 - 4);
            return o;
        }
        r.orangehistory = Chip("orangehistory", r.orange);
        r.blackhistory = Chip("blackhistory", Rgba.Hex("#3a404c"));
        r.greenhistory = Chip("greenhistory", r.green);

        // Right-aligned to end 10 left of the wheel's centre, while resulttext starts 10 right of
        // it, so the two read as one line whatever their lengths.
        r.winlose = Ui.Text(pan, "winlose", c.X - 200, c.Y + WheelSize / 2 + 76, 190, 48, "", 34, HAlign.Right, WheelScript.DrawColor);
        r.winlose.Bold = true;
        r.resulttext = Ui.Text(pan, "resulttext", c.X + 10, c.Y + WheelSize / 2 + 76, 190, 48, "0", 34, HAlign.Left, WheelScript.DrawColor);
        r.resulttext.Bold = true;
    }
}
