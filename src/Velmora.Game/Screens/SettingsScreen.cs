/*
 * Lays out the settings tab and wires its controls to the menu, the online services, the sound and
 * the device options. Build places the rows, keeps the nodes that change later in the menu's
 * fields, and leaves the sound switch, the comfort rows and the language list to helpers. Most
 * presses go straight to a handler, but a volume or toggle row works in a loop: the press only
 * writes the option, and a frame callback reads it back and redraws the row. The static instances
 * used here, such as the audio, ranking and localization managers, must be set before Build runs.
 */
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;

namespace Velmora.Game.Screens;

/// <summary>
/// The settings tab: the name, the language and sound slots, the game-services and store buttons,
/// the privacy policy, the promo code area, the account id and the version.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Meant for one call per world: a further call would add a second set of nodes and register
    /// more frame callbacks.
    /// </summary>
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.settingspan;
        Ui.Text(p, "Caption", 24, 8, 600, 48, Ui.T("navSettings"), 28, HAlign.Left, Ui.TextDim);
        m.playername2 = Ui.Text(p, "playername2", 24, 64, 600, 40, Ui.T("player"), 24, HAlign.Left);
        Ui.Text(p, "language", 24, 120, 200, 44, Ui.T("language"), 22, HAlign.Left, Ui.TextDim);
        Ui.Text(p, "sound", 24, 180, 200, 44, Ui.T("sound"), 22, HAlign.Left, Ui.TextDim);
        BuildSoundSwitch(Ui.Node(p, "SoundSlot", 230, 180, 300, 44));

        Ui.Button(p, "leader", 24, 250, 300, 48, Ui.T("leader"), m.LeaderBut, Ui.ButtonColor);
        Ui.Button(p, "anothergame", 340, 250, 360, 48, Ui.T("anothergame"), m.AnotherGames, Ui.ButtonColor, 20);
        Ui.Button(p, "policybutton", 24, 314, 300, 48, Ui.T("policy"), m.PolicyOn, Ui.ButtonColor);
        Ui.Button(p, "socialpage", 340, 314, 176, 48, Ui.T("socialPage"), Online.link.links.OpenSocialPage, Ui.ButtonColor, 20);
        Ui.Button(p, "socialpage2", 524, 314, 176, 48, Ui.T("secondSocialPage"), Online.link.links.OpenSecondSocialPage, Ui.ButtonColor, 20);

        // Promo code area: the enter button opens the input and its send button; a turning ring shows while the
        // slots are asked.
        var promo = Ui.Node(p, "Promo", 24, 390, 700, 144);
        m.vvestpromo = Ui.Button(promo, "vvestpromo", 0, 0, 360, 48, Ui.T("vvodbut"), m.ShowInput, Ui.ButtonColor).Owner;
        // The send button is a child of promo and not of this node, so hiding the input leaves the
        // button as it was; each is shown and hidden separately.
        m.inputpromooj = Ui.Node(promo, "inputpromooj", 0, 60, 460, 48);
        m.inputpromo = Ui.Input(m.inputpromooj, "inputpromo", 0, 0, 460, 48, "");
        m.inputpromo.CharacterLimit = 64;
        // Submitting the field and pressing the send button take the same path, so a change to
        // sending belongs in SendPromoCode.
        m.inputpromo.OnSubmit = _ => m.SendPromoCode();
        m.sendpromo = Ui.Button(promo, "sendpromo", 476, 60, 180, 48, Ui.T("sendbut"), m.SendPromoCode, Ui.Accent).Owner;
        m.progbar = Ui.Picture(promo, "progbar", 380, 4, 40, 40, "Ui/loading", Ui.Accent);
        m.PromoResult = Ui.Text(promo, "promoresult", 0, 112, 700, 30, "", 18, HAlign.Left, Ui.Accent);
        var ring = m.progbar;
        // One turn for each whole unit of dt. The remainder keeps the angle below 360, so 350 plus
        // 18 becomes 8; a hidden ring is skipped and keeps its last angle.
        world.Scheduler.OnFrame(dt => { if (ring.Visible) ring.Rotation = (ring.Rotation + 360f * dt) % 360f; });

        (m.myid2, m.myidbut2, m.myidinput2) = ProfileScreen.IdPlace(m, p, "2", 24, 540);
        m.verstxt = Ui.Text(p, "verstxt", MenuScreen.ContentW - 224, MenuScreen.ContentH - 44, 200, 36, "", 18, HAlign.Right, Ui.TextDim);
        // The achievements button sits beside the leaderboard button.
        Ui.Button(p, "achiv", 720, 250, 300, 48, Ui.T("achiv"), RankManager.rankManager.AchivBut, Ui.ButtonColor);
        // Starts at 318, below the achievements button, which ends at 298.
        BuildComfort(world, p, 720, 318);
        // Last, so that its open list lies over the buttons below it.
        BuildLanguageDropdown(Ui.Panel(p, "LanguageSlot", 230, 120, 300, 44, Ui.PanelLight, 6));
    }

    /// <summary>This device's comfort options: the two volumes, fast opening, reduce motion, fullscreen.</summary>
    private static void BuildComfort(GameWorld world, SceneObject p, float x, float y)
    {
        // Five rows at a pitch of 52, each 44 high with 8 between. The y values below are
        // multiples of 52, so a sixth row would go at 260 and need a taller box.
        var box = Ui.Node(p, "Comfort", x, y, MenuScreen.ContentW - 24 - x, 5 * 52);
        Volume(world, box, "mastervolume", 0, "masterVolume", Keys.MasterVolume);
        Volume(world, box, "effectsvolume", 52, "effectsVolume", Keys.EffectsVolume);
        Toggle(world, box, "fastopening", 104, "fastOpening", Keys.FastOpening);
        Toggle(world, box, "reducemotion", 156, "reduceMotion", Keys.ReduceMotion);
        Toggle(world, box, "fullscreen", 208, "fullscreen", Keys.Fullscreen);
    }

    /// <summary>
    /// Counted on the 0 to 100 scale, so ten presses cover the whole range.
    /// </summary>
    public const int VolumeStep = 10;

    /// <summary>A volume row: − and + in steps of 10 %, the level as a bar and a number; each change is heard at once.</summary>
    private static void Volume(GameWorld world, SceneObject box, string name, float y, string caption, string key)
    {
        var options = world.Options;
        var row = Ui.Node(box, name, 0, y, box.Size.X, 44);
        Ui.Text(row, "caption", 0, 0, 170, 44, Ui.T(caption), 18, HAlign.Left, Ui.TextDim);
        var track = Ui.Panel(row, "track", 222, 10, 60, 24, Ui.PanelLight, 6);
        var fill = Ui.Panel(track, "fill", 0, 0, 60, 24, Ui.Accent, 6);
        // With the pivot on the left edge, a change of width moves only the right end of the bar.
        fill.Pivot = new System.Numerics.Vector2(0, 0.5f);
        var level = Ui.Text(row, "level", 222, 0, 60, 44, "", 16, HAlign.Center, Ui.TextColor);
        level.Outline = Rgba.Hex("#1b2230");
        // Reads the stored level at each press and clamps the sum, so 95 goes up to 100 and then
        // down to 90, not back to 95. The click comes after the write, when the new level is
        // already stored.
        void Step(int by)
        {
            options.Set(key, Math.Clamp(options.GetInt(key) + by, 0, 100));
            ButtonsAudio.buttonsAudio.Sound();
        }
        Ui.Button(row, "down", 174, 0, 44, 44, "−", () => Step(-VolumeStep), Ui.ButtonColor, 24);
        Ui.Button(row, "up", 286, 0, 44, 44, "+", () => Step(VolumeStep), Ui.ButtonColor, 24);
        // The row keeps no level of its own: reading the option each frame also shows a change
        // made elsewhere.
        world.Scheduler.OnFrame(_ =>
        {
            // Hidden rows skip the work; the first visible frame brings them up to date.
            if (!row.Visible) return;
            // Clamped on reading too, because a stored value outside the range would draw the bar
            // past its track of 60.
            var v = Math.Clamp(options.GetInt(key), 0, 100);
            // A level of 45 gives a width of 27; the float divisor keeps fractions, so 33 gives
            // 19.8.
            fill.Size = fill.Size with { X = 60 * v / 100f };
            fill.Position = fill.Position with { X = 0 };
            level.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        });
    }

    /// <summary>An on/off row of a device option.</summary>
    private static void Toggle(GameWorld world, SceneObject box, string name, float y, string caption, string key)
    {
        var options = world.Options;
        var row = Ui.Node(box, name, 0, y, box.Size.X, 44);
        Ui.Text(row, "caption", 0, 0, 200, 44, Ui.T(caption), 18, HAlign.Left, Ui.TextDim);
        // Built as Off whatever the option says; the first frame in which the row is visible sets
        // the real state.
        var pill = Ui.Button(row, "switch", 206, 0, 124, 44, Ui.T("Off"), () =>
        {
            ButtonsAudio.buttonsAudio.Sound();
            // Only the stored flag flips here; the caption and colour follow in the frame
            // callback.
            options.Set(key, !options.GetFlag(key));
        }, Ui.ButtonColor, 20);
        var label = pill.Owner.GetInChildren<Label>()!;
        var back = pill.Owner.Get<Image>()!;
        world.Scheduler.OnFrame(_ =>
        {
            if (!row.Visible) return;
            var on = options.GetFlag(key);
            // Compares text ids and not the shown words, so the check holds in any language, and
            // the text is replaced only when the state has changed.
            if (label.TextId != (on ? "On" : "Off")) UiText.For(on ? "On" : "Off").Into(label);
            back.Color = on ? Ui.Good : Ui.ButtonColor;
        });
    }

    /// <summary>The nine languages, each by its own name; a pick relabels the whole interface.</summary>
    private static void BuildLanguageDropdown(SceneObject slot)
    {
        var lokalization = LokalizationManager.lokalizationManager;
        lokalization.dropcur = Ui.Text(slot, "dropcur", 14, 0, 250, 44, lokalization.World.Content.Texts.In("dropcur", "English"), 22, HAlign.Left);
        Ui.Text(slot, "Arrow", 268, 0, 24, 44, "▼", 16, HAlign.Center, Ui.TextDim);
        // The entries follow the order of MessageRule.Languages and the picked index goes straight
        // into Relabels, so both must keep the same order; a language added to one needs the same
        // place in the other.
        var dropdown = slot.Add(new Dropdown
        {
            Options = [.. MessageRule.Languages.Select(l => lokalization.World.Content.Texts.In("languageName", l))],
            ItemHeight = 36,
        });
        // Marks English as chosen without running a relabel while the interface is still being
        // built.
        dropdown.SetValueWithoutNotify(Array.IndexOf(MessageRule.Languages, "English"));
        dropdown.OnValueChanged = i => lokalization.Relabels[i]();
        // The button sits on the slot itself, so the list opens from the whole field and not just
        // from the arrow.
        slot.Add(new Button { OnClick = dropdown.Toggle });
        lokalization.languages = dropdown;
    }

    /// <summary>The sound switch in its slot: one pill shown per state; a tap flips it.</summary>
    private static void BuildSoundSwitch(SceneObject slot)
    {
        var audio = ButtonsAudio.buttonsAudio;
        // Both pills lie at the same spot, so only one should show at a time; the On pill starts
        // visible. Their nodes are handed to the audio object below, and the taps do nothing but
        // call its methods, so swapping the pills is left to it.
        var on = Ui.Button(slot, "soundonobj", 0, 0, 140, slot.Size.Y, Ui.T("On"), () => { audio.SoundOff(); audio.SoundDisable(); }, Ui.Good, 22);
        var off = Ui.Button(slot, "soundoffobj", 0, 0, 140, slot.Size.Y, Ui.T("Off"), () => { audio.SoundOff(); audio.SoundOn(); }, Ui.Danger, 22);
        off.Owner.Hide();
        (audio.soundonobj, audio.soundoffobj) = (on.Owner, off.Owner);
    }
}
