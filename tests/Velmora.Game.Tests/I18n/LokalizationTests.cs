/*
 * Runs the whole game in a TestGame and checks that what it shows follows the language: chosen at
 * start-up from the device, changed by a relabel or the settings list, and read again when a
 * notice is shown. A test first calls Start, which sets the device's system language before the
 * game comes up, and then reaches the managers through their static fields, so L and
 * MainMenu.mainMenu are of use only after that. Relabels are run by name or through L.Relabels,
 * whose order has to match MessageRule.Languages. Results are compared with literal captions or,
 * for sweeps over the scene tree, with the shipped text table.
 */
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.I18n;

public sealed class LokalizationTests
{
    /// <summary>
    /// The language is set in the before callback because the start-up selection reads it; setting
    /// it on the returned game would come too late to affect the first captions.
    /// </summary>
    private static TestGame Start(string system = "English") => TestGame.PastSignIn(before: t => t.Device.SystemLanguage = system);

    private static string Caption(TestGame g) => g.Find("settingspan").Child("language").Require<Label>().Text;

    private static LokalizationManager L => LokalizationManager.lokalizationManager;

    /// <summary>
    /// Walks the tree depth first, an object's own labels before its children's. A label with a
    /// null TextId is tied to no row of the table and is left out.
    /// </summary>
    private static IEnumerable<Label> BoundLabels(SceneObject o) =>
        o.Components.OfType<Label>().Where(l => l.TextId != null).Concat(o.Children.SelectMany(BoundLabels));

    /// <summary>
    /// Only the Russian row expects a word of its own for the switched-off state; the French,
    /// Spanish and Portuguese rows expect OFF there, beside a translated word for on.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Удачливее, чем 43 % игроков с такими же открытиями", "ВКЛ", "ВЫКЛ")]
    [InlineData("French", "Plus chanceux que 43 % des joueurs ayant ouvert les mêmes caisses", "ACTIVÉ", "OFF")]
    [InlineData("Spanish", "Más suerte que el 43 % de los jugadores con estas aperturas", "ACTIVADO", "OFF")]
    [InlineData("Portuguese", "Mais sorte que 43 % dos jogadores com estas aberturas", "LIGADO", "OFF")]
    public void The_luck_headline_and_the_sound_switch_speak_the_chosen_language(string language, string luck, string on, string off)
    {
        var g = Start();
        // The position of the name in MessageRule.Languages picks the relabel, so an entry added
        // to one list must be added at the same place in the other.
        L.Relabels[Array.IndexOf(MessageRule.Languages, language)]();
        var content = TestContent.Shipped;
        var odds = Velmora.Game.Cases.CaseChances.Of(content, 0, content.Case(0)!.Draw, (_, _) => 0);
        // Ten openings of case 0 against drops of 7 + 2 + 1 = 10, so the two counts agree. Odds
        // are supplied for case 0 alone and null for another id. The 43 % in the expected lines
        // comes from these numbers and the shipped odds, so a change to either moves it.
        var report = Velmora.Game.History.LuckReport.Of(new Dictionary<int, long> { [0] = 10 }, new Dictionary<int, long> { [0] = 7, [1] = 2, [3] = 1 },
            id => id == 0 ? odds : null);
        Assert.Equal(luck, Velmora.Game.Screens.HistoryScreen.LuckLine(report).Text);
        Assert.Equal((on, off), (g.Text("soundonobj"), g.Text("soundoffobj")));
    }

    /// <summary>
    /// Both Chinese system names lead to the one Chinese entry, and a system language outside the
    /// nine, such as Italian or Unknown, leads to English.
    /// </summary>
    [Theory]
    // system language, language chosen, settings caption, language drop-down caption
    [InlineData("Russian", "Russian", "Язык", "Русский")]
    [InlineData("English", "English", "Language", "English")]
    [InlineData("ChineseSimplified", "Chinese", "语言:", "中国")]
    [InlineData("ChineseTraditional", "Chinese", "语言:", "中国")]
    [InlineData("Korean", "Korean", "언어:", "한국어")]
    [InlineData("Japanese", "Japanese", "言語", "日本語")]
    [InlineData("German", "German", "Sprache", "Deutsch")]
    [InlineData("French", "French", "Langue", "Le français")]
    [InlineData("Spanish", "Spanish", "Idioma", "Espanhol")]
    [InlineData("Portuguese", "Portuguese", "Idioma", "Português")]
    [InlineData("Italian", "English", "Language", "English")]
    [InlineData("Unknown", "English", "Language", "English")]
    public void Every_start_follows_the_system_language(string system, string chosen, string caption, string name)
    {
        var g = Start(system);
        Assert.Equal(chosen, g.Settings.GetString("Language"));
        Assert.Equal(caption, Caption(g));
        Assert.Equal(name, L.dropcur.Text);
        // The drop-down's value is the index into MessageRule.Languages, so the order of its
        // entries has to stay the same as the order of that list.
        Assert.Equal(Array.IndexOf(MessageRule.Languages, chosen), L.languages.Value);
    }

    /// <summary>
    /// Starts in Russian, gives one label a text of its own, then relabels to German and Korean.
    /// Bound texts must change at once, without a frame in between, while the label's own text
    /// stays.
    /// </summary>
    [Fact]
    public void A_relabel_rewrites_every_bound_text_at_once_and_leaves_what_a_label_shows_of_its_own()
    {
        var g = Start("Russian");
        var days = MainMenu.mainMenu.World.Screen.Root.Find("dailycontroller")!.Children.Select(d => d.Child("day").Require<Label>().Text);
        Assert.Equal(["Понедельник", "Вторник", "Среда", "Четверг", "Пятница", "Суббота", "Воскресенье"], days);
        Assert.Equal("Показать все", L.dropdlabel1.Text);
        // The filter's list entry is separate from the captions dropdlabel1 and dropdlabel2, so a
        // relabel has to rewrite the option as well as the labels.
        Assert.Equal("Показать все", SaveWeaponDropdown().Options[0]);

        // The player's name replaces whatever this label showed. The relabel must see that the
        // text is no longer its row's and leave it, which is also why the sweep further down skips
        // this label.
        var name = g.Find("playername2").Require<Label>();
        name.Text = "Vasya";
        var open = g.Find("opencasebut3").GetInChildren<Label>()!;
        Assert.StartsWith("Открыть  ·  ", open.Text);
        // Cuts off the Russian words and keeps the price, so the German caption can be checked
        // without fixing the price in the test.
        var price = open.Text["Открыть  ·  ".Length..];
        L.German();

        Assert.Equal("Öffnen  ·  " + price, open.Text); // a filled-in text is filled again

        Assert.Equal("German", g.Settings.GetString("Language"));
        Assert.Equal("Alles zeigen", SaveWeaponDropdown().Options[0]);
        Assert.Equal("Alles zeigen", L.dropdlabel2.Text);
        Assert.Equal("Vasya", name.Text);
        // Nothing bound is left in the language before (where the two differ).
        var texts = TestContent.Shipped.Texts;
        // A label passes if its row reads the same in Russian and German, since then nothing could
        // show the difference, or if it no longer shows the Russian text.
        Assert.All(BoundLabels(g.Root).Where(l => l != name), l =>
            Assert.True(texts.In(l.TextId!, "Russian") == texts.In(l.TextId!, "German") || l.Text != texts.In(l.TextId!, "Russian"),
                $"{l.Owner.Name} ({l.TextId}) still shows \"{l.Text}\""));

        L.Korean();
        // Under Korean the weekdays are expected in English, while the language caption below is
        // Korean, which shows that the relabel did run.
        Assert.Equal(["Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday"],
            MainMenu.mainMenu.World.Screen.Root.Find("dailycontroller")!.Children.Select(d => d.Child("day").Require<Label>().Text));
        Assert.Equal("한국어", L.dropcur.Text);
        Velmora.Game.Items.SaveWeapon.saveWeapon.ViewAll(); // the filter's own "all" caption follows too
        Assert.Equal("모두 보이기", L.dropdlabel1.Text);
    }

    /// <summary>
    /// Switches first and opens the screens afterwards, so that text written when a screen opens is
    /// checked as well as text the relabel itself rewrote.
    /// </summary>
    [Theory]
    [InlineData("Korean")]
    [InlineData("German")]
    public void After_a_switch_every_screen_visited_shows_the_new_language_wherever_the_table_has_it(string language)
    {
        var g = Start("Russian");
        L.Relabels[Array.IndexOf(MessageRule.Languages, language)]();
        var m = MainMenu.mainMenu;
        // The short advance after each visit lets the screen run some frames, so that what it
        // fills in over time is in the tree before the labels are read.
        foreach (var visit in (Action[])[m.profile, m.caseandshop, m.Shop, m.invent, m.Contract, m.tradeshow, m.chatshow, m.settings, m.ShowMedal, m.ShowDaily])
        {
            visit();
            g.Advance(0.2);
        }
        var texts = TestContent.Shipped.Texts;
        // IsTextOf keeps the labels that show their own row in some language; a label filled with
        // something else, such as a player's name, drops out. One still in Russian passes this
        // filter and then fails the comparison with the row filled in the new language.
        Assert.All(BoundLabels(g.Root).Where(l => texts.IsTextOf(l.TextId!, l.Text, l.TextArgs)), l =>
            Assert.True(l.Text == Texts.Fill(texts.In(l.TextId!, language), l.TextArgs, language), $"{l.Owner.Name} ({l.TextId}) shows \"{l.Text}\""));
    }

    [Fact]
    public void No_label_is_left_in_English_where_the_table_has_the_language()
    {
        var g = Start("Russian");
        var m = MainMenu.mainMenu;
        foreach (var visit in (Action[])[m.profile, m.caseandshop, m.Shop, m.invent, m.Contract, m.tradeshow, m.chatshow, m.settings, m.ShowMedal, m.ShowDaily])
        {
            visit();
            g.Advance(0.2);
        }
        var texts = TestContent.Shipped.Texts;
        // Maps an English text to the ids that use it, leaving out rows whose Russian text is the
        // same as the English, since a label showing such a text is right in both.
        var english = texts.Ids.Where(id => texts.In(id, "Russian") != texts.In(id, "English")).ToLookup(id => texts.In(id, "English"));
        // Takes in labels without a TextId too, unlike BoundLabels, so an English text written
        // straight into a label is found as well.
        IEnumerable<Label> All(SceneObject o) => o.Components.OfType<Label>().Concat(o.Children.SelectMany(All));
        // The message is built for passing labels too; a lookup gives an empty sequence for a key
        // it lacks, so english[l.Text] does not throw there.
        Assert.All(All(g.Root), l => Assert.False(english.Contains(l.Text), $"{l.Owner.Name} shows \"{l.Text}\" ({string.Join(", ", english[l.Text])})"));
    }

    private static Dropdown SaveWeaponDropdown() => Velmora.Game.Items.SaveWeapon.saveWeapon.dropdown!;

    [Fact]
    public void A_relabel_closes_an_open_list_and_one_with_none_open_destroys_nothing()
    {
        var g = Start();
        // Counts the object itself and everything below it: a leaf gives 1, a parent with two
        // leaves gives 3. An equal count before and after therefore means that nothing was
        // destroyed or left behind.
        int Count(SceneObject o) => 1 + o.Children.Sum(Count);
        var before = Count(g.Root);
        L.French();
        Assert.Equal(before, Count(g.Root));

        var filter = SaveWeaponDropdown();
        filter.Toggle();
        Assert.NotNull(g.Root.Find("Dropdown List"));
        L.Spanish();
        // The list has to leave the tree and the drop-down has to forget it too; the Toggle below
        // depends on OpenList being null to open a new list instead of closing one.
        Assert.Null(g.Root.Find("Dropdown List"));
        Assert.Null(filter.OpenList);
        filter.Toggle();
        Assert.NotNull(filter.OpenList); // and it opens again
    }

    [Fact]
    public void The_settings_list_relabels_by_the_entry_chosen_and_the_refill_puts_emptied_captions_back()
    {
        var g = Start("Russian");
        MainMenu.mainMenu.settings();
        g.Press("LanguageSlot");
        // One child for each of the nine languages, with nothing else in the list.
        Assert.Equal(9, g.Find("LanguageSlot").Child("Dropdown List").Children.Count);
        g.Press("Item 7: Español");
        Assert.Null(g.Root.Find("Dropdown List"));
        Assert.Equal("Spanish", g.Settings.GetString("Language"));
        // The relabel writes Espanhol here, while the refill below writes Español. The exact
        // spelling tells which of the two paths set the caption, so the expected texts are not
        // interchangeable.
        Assert.Equal("Espanhol", L.dropcur.Text);
        Assert.Equal("Idioma", Caption(g));

        // An empty caption is what sets off the refill on the next frame; it then writes the
        // language caption and both filter captions in the stored language.
        L.dropcur.Text = "";
        g.Frame();
        Assert.Equal("Español", L.dropcur.Text);
        Assert.Equal("Mostrar todo", L.dropdlabel1.Text);
        Assert.Equal("Mostrar todo", L.dropdlabel2.Text);

        // With none empty, nothing is touched.
        L.dropdlabel1.Text = "Rare";
        g.Frame();
        Assert.Equal("Rare", L.dropdlabel1.Text);
    }

    /// <summary>
    /// An unknown stored value has to leave everything as it is: the Russian captions, the emptied
    /// caption and the stored value itself.
    /// </summary>
    [Fact]
    public void A_stored_language_outside_the_nine_changes_no_label_and_no_refill()
    {
        var g = Start("Russian");
        g.Settings.SetString("Language", "Klingon");
        L.dropdlabel2.Text = "";
        // The game is already up in Russian, so the selection is run a second time by hand. The
        // caption staying Язык shows that it relabelled nothing.
        L.Start(); // the start-up selection, with that value stored
        g.Frame();
        Assert.Equal("", L.dropdlabel2.Text);
        Assert.Equal("Язык", Caption(g));
        Assert.Equal("Klingon", g.Settings.GetString("Language"));
    }

    [Theory]
    [InlineData("English", "You have not enough coins!")]
    [InlineData("Russian", "У вас нехватает монет!")]
    [InlineData("Chinese", "你没有足够的硬币！")]
    [InlineData("Korean", "당신은 동전이 충분하지 않습니다!")]
    [InlineData("Japanese", "あなたは十分なコインがありません！")]
    [InlineData("German", "Sie haben nicht genug Münzen!")]
    [InlineData("French", "Vous n'avez pas assez de pièces!")]
    [InlineData("Spanish", "¡No tienes suficientes monedas!")]
    [InlineData("Portuguese", "Você não tem moedas suficientes!")]
    [InlineData("Klingon", "У вас нехватает монет!")] // none of the nine: the system language
    public void The_not_enough_coins_message_follows_the_stored_language_else_the_system_one(string stored, string text)
    {
        // The stored value is changed without a relabel, so the notice must look the language up
        // when it is shown. With Klingon stored, the device's Russian decides.
        Start("Russian").Settings.SetString("Language", stored);
        L.cshoose();
        Assert.Equal(text, MainMenu.mainMenu.notetxt!.Text);
    }
}
