using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.I18n;

/// <summary>
/// The interface's language. Every label, placeholder and list option built from a text-table id
/// carries that id (see <see cref="UiText"/>), so one relabel rewrites all of them at once, template
/// copies included; the start-up selection picks the system language; a per-frame refill puts back
/// the three drop-down captions if they are emptied.
/// </summary>
public sealed class LokalizationManager(GameWorld world) : Controller(world)
{
    public static LokalizationManager lokalizationManager = null!;

    /// <summary>The language drop-down's caption and the two filter drop-downs' captions (inventory, shop).</summary>
    public Label dropcur = null!, dropdlabel1 = null!, dropdlabel2 = null!;

    /// <summary>The settings panel's language drop-down: one entry per language, in <see cref="MessageRule.Languages"/> order.</summary>
    public Dropdown languages = null!;

    /// <summary>The language the labels show (the last relabel's); null while they keep the layout texts.</summary>
    public string? Shown { get; private set; }

    /// <summary>A text of this world's table in the language the labels show, English before any relabel.</summary>
    public static string TextOf(string id) => lokalizationManager is { } l ? l.World.Content.Texts.In(id, l.Shown ?? "English") : id;

    /// <summary><see cref="TextOf"/> with its "{0}", "{1}" … filled in.</summary>
    public static string Format(string id, params object[] args) =>
        lokalizationManager is { } l ? Texts.Fill(TextOf(id), args, l.Shown ?? "English") : id;

    /// <summary>The relabel operations by index of <see cref="MessageRule.Languages"/>.</summary>
    public Action[] Relabels => [Russian, English, Chinese, Korean, Japanese, German, French, Spanish, Portuguese];

    public void Russian() => Relabel("Russian");
    public void English() => Relabel("English");
    public void Chinese() => Relabel("Chinese");
    public void Korean() => Relabel("Korean");
    public void Japanese() => Relabel("Japanese");
    public void German() => Relabel("German");
    public void French() => Relabel("French");
    public void Spanish() => Relabel("Spanish");
    public void Portuguese() => Relabel("Portuguese");

    /// <summary>
    /// The start-up selection: a stored language of the nine relabels into it, any other stored value
    /// leaves the layout texts; with none stored (every start, the store being emptied) the system
    /// language chooses, English for a language the game does not speak.
    /// </summary>
    public override void Start()
    {
        if (Prefs.HasKey(Keys.Language))
        {
            var stored = Prefs.GetString(Keys.Language);
            if (MessageRule.IsLanguage(stored)) Relabel(stored);
        }
        else Relabel(MessageRule.FromSystem(Platform.Device));
        Scheduler.OnFrame(_ => Refill());
    }

    /// <summary>Writes the not-enough-coins message into the short notice (the caller shows it).</summary>
    public void cshoose()
    {
        if (MainMenu.mainMenu.notetxt is { } note) note.Text = SayOrSystem("noMoney");
    }

    private void Relabel(string language)
    {
        Shown = language;
        var texts = World.Content.Texts;
        Rewrite(World.Screen.Root, texts, language);
        languages.SetValueWithoutNotify(Array.IndexOf(MessageRule.Languages, language));
        // Chosen, the caption spells the language as the drop-down's own row gives it ("Espanhol").
        dropcur.Text = texts.In("dropcur", language);
        Prefs.SetString(Keys.Language, language);
        // The texts composed at run time that stay on screen follow too.
        Daily.DailyGiftController.dailyGiftController?.Relabelled();
        World.Screen.Root.Find("Blocker")?.Destroy();
        MainMenu.mainMenu.CloseDropdownList();
    }

    /// <summary>
    /// Every bound label, placeholder and option of the subtree, hidden ones too. A bound label that
    /// now shows something of its own (a name, a chosen filter) rather than one of its row's texts
    /// is left as it is.
    /// </summary>
    private static void Rewrite(SceneObject o, Texts texts, string language)
    {
        foreach (var component in o.Components)
        {
            switch (component)
            {
                case Label { TextId: { } id } label when texts.IsTextOf(id, label.Text, label.TextArgs):
                    label.Text = Texts.Fill(texts.In(id, language), label.TextArgs, language);
                    break;
                case TextInput { PlaceholderId: { } id } input:
                    input.Placeholder = texts.In(id, language);
                    break;
                case Dropdown dropdown:
                    for (var i = 0; i < dropdown.OptionIds.Count && i < dropdown.Options.Count; i++)
                        if (dropdown.OptionIds[i] is { } option) dropdown.Options[i] = texts.In(option, language);
                    break;
            }
        }
        foreach (var child in o.Children) Rewrite(child, texts, language);
    }

    /// <summary>
    /// Once a frame: when one of the three drop-down captions is empty, all three get the language's
    /// name and its "all" text back (the stored language, else the system one; an unknown stored one
    /// changes nothing).
    /// </summary>
    private void Refill()
    {
        if (dropcur.Text.Length > 0 && dropdlabel1.Text.Length > 0 && dropdlabel2.Text.Length > 0) return;
        if (MessageRule.Pick(Prefs, Platform.Device) is not { } language) return;
        var texts = World.Content.Texts;
        dropcur.Text = texts.In("languageName", language);
        dropdlabel1.Text = dropdlabel2.Text = texts.In("dropdlabel1", language);
    }
}
