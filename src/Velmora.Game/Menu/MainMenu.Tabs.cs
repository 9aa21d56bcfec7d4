using System.Numerics;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game.Menu;

/// <summary>
/// The tab switches as one table: each row names what its switch shows and which steps run before
/// and after; <see cref="SwitchTo"/> applies a row. A new tab is a row of <see cref="MenuTabs"/>,
/// its operation below and its panel, underline and icon from the screen builder.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>How a switch leaves the coin strip.</summary>
    internal enum Money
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
    internal sealed record Tab(
        SceneObject Panel, SceneObject? Underline, Image? Mark, Money Money, SceneObject? Bar,
        Image Icon, (string Normal, string Pressed) Icons, Image[] KeepIcons, Action[] Before, Action[] After);

    /// <summary>A mark value meaning "no section mark lit".</summary>
    internal static readonly Image NoMark = new();

    private Dictionary<string, Tab>? tabs;

    // Built at the first switch, when every screen has made its panels; the rows are the menu screen's.
    private Dictionary<string, Tab> Tabs => tabs ??= MenuTabs.For(this);

    /// <summary>Every switch, before its steps: what a screen left half-done goes back to its start.</summary>
    public event Action? Switching;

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

    private void SwitchTo(string name)
    {
        var tab = Tabs[name];
        Switching?.Invoke();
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

    internal void ClearCovers() => DestroyBlock();

    /// <summary>The account id goes back behind its reveal button.</summary>
    internal void HideAccountId()
    {
        myidbut.Show();
        myid.Hide();
    }

    internal void CloseList() => CloseDropdownList();

    internal void ShowInventoryFull() => inventorypanel.Scale = Vector2.One;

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
