/*
 * Checks the state of the game right after start-up and how the message language is chosen. The
 * first test fills the settings before the game runs, then reads settings, device and menu objects
 * to show that the old values were wiped and the profile is open with the other screens put away.
 * The theory needs no game: it works on a bare settings store and a fake device, and puts the same
 * case to MessageRule and Texts.
 */
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

public class MenuStartTests
{
    [Fact]
    public void Start_up_clears_the_store_first_and_opens_on_the_profile()
    {
        // The callback runs before start-up, so these keys stand for what an earlier run left
        // behind.
        var g = new TestGame(before: t =>
        {
            t.Settings.SetString("Language", "German");
            t.Settings.SetString("AnotherName", "Old run");
            t.Settings.SetInt("Sound", 0);
        });
        var m = MainMenu.mainMenu;
        Assert.Same(g.World.Menu, m);
        Assert.Equal("English", g.Settings.GetString("Language")); // the old run's German is gone: the system language chose
        Assert.False(g.Settings.HasKey("AnotherName"));
        Assert.Equal(1, g.Settings.GetInt("Sound")); // read in the second pass, so it found no key
        Assert.Equal("Player", m.playername.Text);
        Assert.Equal(0, g.Settings.GetInt("cache2"));
        Assert.Equal(0, g.Settings.GetInt("GoToTimer"));
        Assert.Equal(g.Clock.Now.ToString("O", System.Globalization.CultureInfo.InvariantCulture), g.Settings.GetString("LastRewardAd"));
        Assert.Equal(100, g.Device.TargetFrameRate);
        Assert.True(g.Device.KeepAwake);
        Assert.Equal(g.Config.GameVersion, m.verstxt.Text);

        Assert.True(m.profilepanel.Active);
        foreach (var p in new[] { m.shoppanel, m.contrpan, m.tradepan, m.chatpan, m.caseop, m.settingspan, m.casepan, m.upcase, m.upinv,
                     m.MoneyFrame, m.moneytext.Owner, m.drop1, m.drop2, m.drop3, m.fortune, m.fivestar, m.zvocenitbtn, m.policy, m.dailypan, m.myid })
            Assert.False(p.Active, p.Name);
        Assert.True(m.myidbut.Active);
        Assert.True(m.shop.Active);
        Assert.True(m.inventorypanel.Active);
        // The inventory panel stays active and is put out of sight by its zero scale, so Active
        // alone does not tell that it is closed.
        Assert.Equal(System.Numerics.Vector2.Zero, m.inventorypanel.Scale);
        Assert.True(m.lineprof.Active);
        Assert.False(m.linecase.Active || m.lineinv.Active || m.lineset.Active || m.linetrade.Active || m.linechat.Active);
        Assert.All(new[] { m.InvAct, m.CaseAct, m.ContrAct, m.ShopAct }, i => Assert.Equal(m.Noactive, i.Sprite));
        Assert.Equal(m.profilesppres, m.profileim.Sprite);
        Assert.Equal(m.casesp, m.caseim.Sprite);
        // The shop's catalogue exists before anything is restored.
        Assert.True(Velmora.Game.Shop.Knifeshop.knifeshop.itemHolderList.Count > 242);
    }

    /// <summary>
    /// ChineseSimplified maps to Chinese, and Italian falls to English. A stored Klingon is not
    /// replaced by the system language: Pick gives null, and only PickOrSystem goes on to Russian.
    /// </summary>
    [Theory]
    [InlineData(null, "Russian", "Russian")]
    [InlineData(null, "ChineseSimplified", "Chinese")]
    [InlineData(null, "Italian", "English")]
    [InlineData("Korean", "Russian", "Korean")]
    [InlineData("Klingon", "Russian", null)]
    public void The_message_rule_takes_the_stored_language_then_the_system_one_then_English(string? stored, string system, string? picked)
    {
        var prefs = new SettingsStore();
        if (stored != null) prefs.SetString("Language", stored);
        var device = new FakeDevice { SystemLanguage = system };
        Assert.Equal(picked, MessageRule.Pick(prefs, device));
        Assert.Equal(picked ?? MessageRule.FromSystem(device), MessageRule.PickOrSystem(prefs, device));
        // Each language gets a text that names it, such as "in Korean", so the answer shows which
        // one Say took; with Klingon stored, Say returns null.
        var row = string.Join(",", MessageRule.Languages.Select(l => $"\"{l}\":\"in {l}\""));
        var texts = Texts.Parse("{\"texts\":{\"t\":{" + row + "}}}");
        Assert.Equal(picked == null ? null : "in " + picked, texts.Say("t", prefs, device));
    }
}
