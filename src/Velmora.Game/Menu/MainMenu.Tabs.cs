using System.Numerics;
using Velmora.Game.Chat;
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Roulette;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>
/// The tab switches as one table: each row names what its switch shows and which common steps run
/// before and after; <see cref="SwitchTo"/> applies a row. A new tab is a row here, its operation
/// below and its panel, underline and icon from the screen builder.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>How a switch leaves the coin strip.</summary>
    private enum Money
    {
        Hidden,
        Shown,
        /// <summary>Coin and amount shown, the frame left as it was (the contract screen).</summary>
        AmountOnly,
    }

    /// <param name="Panel">The tab panel shown; every other tab panel and the opening screen are hidden.</param>
    /// <param name="Underline">The underline lit alone, or null to leave the underlines as they are.</param>
    /// <param name="Mark">The section mark lit alone (<see cref="NoMark"/>: none), or null to leave the marks.</param>
    /// <param name="Bar">The top bar shown, or null for none.</param>
    /// <param name="Icon">The navigation icon that takes its pressed sprite.</param>
    /// <param name="Icons">The navigation icon's normal and pressed sprites.</param>
    /// <param name="KeepIcons">Icons left as they are (the others go back to normal).</param>
    /// <param name="Before">Steps run first, in order.</param>
    /// <param name="After">Steps run last, in order.</param>
    private sealed record Tab(
        SceneObject Panel, SceneObject? Underline, Image? Mark, Money Money, SceneObject? Bar,
        Image Icon, (string Normal, string Pressed) Icons, Image[] KeepIcons, Action[] Before, Action[] After);

    /// <summary>A mark value meaning "no section mark lit".</summary>
    private static readonly Image NoMark = new();

    private Dictionary<string, Tab>? tabs;

    private Dictionary<string, Tab> Tabs => tabs ??= BuildTabs();

    private Dictionary<string, Tab> BuildTabs()
    {
        // The steps most switches share: covers gone, id hidden again, contract left, drop-down list closed.
        Action[] leave = [ClearCovers, HideAccountId, LeaveOpenContract, CloseList];
        // operation: panel, underline, mark, money, bar, pressed icon and its sprites, icons kept, steps before, steps after
        return new()
        {
            [nameof(profile)] = new(profilepanel, lineprof, NoMark, Money.Hidden, null, profileim, (profilesp, profilesppres), [],
                leave, [ResetRouletteBets, UpdateProfile]),
            [nameof(caseandshop)] = new(casepan, linecase, CaseAct, Money.Shown, upcase, caseim, (casesp, casesppres), [],
                leave, [ResetRouletteBets, StartRewardedVideoBut]),
            // The inventory leaves the contract before clearing covers, so it finds a cover the contract left.
            [nameof(invent)] = new(inventorypanel, lineinv, InvAct, Money.Shown, upinv, inventim, (inventsp, inventsppres), [],
                [LeaveOpenContract, ClearCovers, HideAccountId, CloseList], [ShowInventoryFull, ResetRouletteBets, RestoreInventory]),
            [nameof(Contract)] = new(contrpan, null, ContrAct, Money.AmountOnly, upinv, inventim, (inventsp, inventsppres), [tradeimg, chatimg],
                [HideAccountId, ViewAllItems, CloseList], []),
            [nameof(tradeshow)] = new(tradepan, linetrade, NoMark, Money.Hidden, null, tradeimg, (tradesp, tradepres), [],
                leave, [ResetRoulettePanel, UpdateProfile]),
            [nameof(chatshow)] = new(chatpan, linechat, NoMark, Money.Hidden, null, chatimg, (chatsp, chatpres), [],
                leave, [UpdateProfile, CoverWhileChatConnects]),
            [nameof(settings)] = new(settingspan, lineset, null, Money.Hidden, null, settimg, (settimgsp, settimgsppres), [],
                leave, [ResetRouletteBets]),
        };
    }

    /// <summary>The navigation buttons down the left, top first, each with the underline lit while its tab shows.</summary>
    public readonly List<(Button Button, SceneObject Line)> NavigationTabs = [];

    /// <summary>
    /// The gamepad's shoulder buttons: the tab after (or before) the one shown, pressed as its button would
    /// be; nothing while a dialog or the case strip covers the buttons.
    /// </summary>
    public void ShoulderTab(int by)
    {
        var n = NavigationTabs.Count;
        if (n == 0) return;
        var at = Math.Max(0, NavigationTabs.FindIndex(t => t.Line.Active));
        var next = NavigationTabs[((at + by) % n + n) % n].Button;
        if (World.Screen.ButtonAt(next.Owner.ScreenRect.Center) == next) next.Click();
    }

    public void profile() => SwitchTo(nameof(profile));
    public void caseandshop() => SwitchTo(nameof(caseandshop));
    public void invent() => SwitchTo(nameof(invent));
    public void Contract() => SwitchTo(nameof(Contract));
    public void tradeshow() => SwitchTo(nameof(tradeshow));
    public void chatshow() => SwitchTo(nameof(chatshow));
    public void settings() => SwitchTo(nameof(settings));

    private void SwitchTo(string name)
    {
        var tab = Tabs[name];
        // Whatever state the case screen was left in, it is back at its grid when next shown.
        Cases.casechoose.Casechoose.BackToGrid();
        foreach (var step in tab.Before) step();
        foreach (var p in Tabs.Values.Select(t => t.Panel).Append(shoppanel)) p.SetActive(p == tab.Panel);
        opencasepan.Hide();
        if (tab.Underline != null) Underline(tab.Underline);
        if (tab.Mark != null) Marks(tab.Mark == NoMark ? null : tab.Mark);
        MoneyDisplay(tab.Money);
        upcase.SetActive(tab.Bar == upcase);
        upinv.SetActive(tab.Bar == upinv);
        Icons(tab.Icon, tab.KeepIcons);
        foreach (var step in tab.After) step();
    }

    private void Underline(SceneObject line)
    {
        foreach (var l in Tabs.Values.Select(t => t.Underline).OfType<SceneObject>().Distinct()) l.SetActive(l == line);
    }

    /// <summary>Lights one section mark (or none) and dims the others.</summary>
    public void Marks(Image? lit)
    {
        foreach (var m in (Image[])[InvAct, CaseAct, ContrAct, ShopAct]) m.Sprite = m == lit ? Active : Noactive;
    }

    private void MoneyDisplay(Money money)
    {
        if (money != Money.AmountOnly) MoneyFrame.SetActive(money == Money.Shown);
        moneyim.SetActive(money != Money.Hidden);
        moneytext.Owner.SetActive(money != Money.Hidden);
        if (money != Money.Hidden) Wallet.Refresh();
    }

    /// <summary>The pressed icon gets its pressed sprite, the others (except those kept) their normal one.</summary>
    private void Icons(Image pressed, params Image[] keep)
    {
        foreach (var (icon, (normal, pres)) in Tabs.Values.Select(t => (t.Icon, t.Icons)).Distinct())
        {
            if (icon == pressed) icon.Sprite = pres;
            else if (Array.IndexOf(keep, icon) < 0) icon.Sprite = normal;
        }
    }

    // ---- the common steps

    private void ClearCovers() => DestroyBlock();

    /// <summary>The account id goes back behind its reveal button.</summary>
    private void HideAccountId()
    {
        myidbut.Show();
        myid.Hide();
    }

    private void LeaveOpenContract()
    {
        if (contrpan.Visible) ContractManager.contractManager.BackParent();
    }

    /// <summary>The roulette's balance from the stored coins, its bets cleared.</summary>
    private static void ResetRouletteBets() => WheelScript.wheelScript.ResetBets();

    /// <summary>The roulette panel's fuller reset when its own tab opens.</summary>
    private static void ResetRoulettePanel() => WheelScript.wheelScript.ResetPanel();

    /// <summary>The restore of the player record (skipped while the inventory holds items), then all items shown.</summary>
    private static void RestoreInventory()
    {
        SaveLoad.saveload.Loading();
        ViewAllItems();
    }

    private static void ViewAllItems() => SaveWeapon.saveWeapon.ViewAll();

    private void CloseList() => CloseDropdownList();

    private void ShowInventoryFull() => inventorypanel.Scale = Vector2.One;

    /// <summary>The loading cover stays up until the chat client connects (or gives up).</summary>
    private void CoverWhileChatConnects()
    {
        var chat = ChatManager.chatManager;
        chat.Chatst();
        if (chat.NeedsCover) Dialogs.Open(loadcirclechat);
    }

    /// <summary>Destroys an open drop-down list (through its drop-down, so that it opens again on the next click).</summary>
    public bool CloseDropdownList()
    {
        if (World.Screen.Root.Find("Dropdown List") is not { } list) return false;
        if (list.Parent?.Get<Dropdown>() is { } owner && owner.OpenList == list) owner.Close();
        else list.Destroy();
        return true;
    }

    /// <summary>
    /// Removes a leftover item-dialog cover: the first "blockimage(Clone)" child of the inventory
    /// panel (when showing), then the first of the shop (when showing).
    /// </summary>
    public void DestroyBlock()
    {
        if (inventorypanel.Visible) DestroyFirstClone(inventorypanel);
        if (shop.Visible) DestroyFirstClone(shop);
    }

    private static void DestroyFirstClone(SceneObject parent)
    {
        foreach (var c in parent.Children)
            if (c.Name == "blockimage(Clone)") { c.Destroy(); return; }
    }
}
