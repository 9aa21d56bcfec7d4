using Velmora.Game.Chat;
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Roulette;
using Velmora.Game.State;

namespace Velmora.Game.Screens;

/// <summary>The main menu's tabs: what each switch shows, and the steps of the screens it leaves and opens.</summary>
internal static class MenuTabs
{
    public static Dictionary<string, MainMenu.Tab> For(MainMenu m)
    {
        var (roulette, contract, items) = (WheelScript.wheelScript, ContractManager.contractManager, SaveWeapon.saveWeapon);
        // The steps most switches share: covers gone, id hidden again, contract left, drop-down list closed.
        Action[] leave = [m.ClearCovers, m.HideAccountId, contract.LeaveIfOpen, m.CloseList];
        // operation: panel, underline, mark, money, bar, pressed icon and its sprites, icons kept, steps before, steps after
        return new()
        {
            [nameof(m.profile)] = new(m.profilepanel, m.lineprof, MainMenu.NoMark, MainMenu.Money.Hidden, null, m.profileim, (m.profilesp, m.profilesppres), [],
                leave, [roulette.ResetBets, m.UpdateProfile]),
            [nameof(m.caseandshop)] = new(m.casepan, m.linecase, m.CaseAct, MainMenu.Money.Shown, m.upcase, m.caseim, (m.casesp, m.casesppres), [],
                leave, [roulette.ResetBets, m.StartRewardedVideoBut]),
            // The inventory leaves the contract before clearing covers, so it finds a cover the contract left.
            [nameof(m.invent)] = new(m.inventorypanel, m.lineinv, m.InvAct, MainMenu.Money.Shown, m.upinv, m.inventim, (m.inventsp, m.inventsppres), [],
                [contract.LeaveIfOpen, m.ClearCovers, m.HideAccountId, m.CloseList],
                [m.ShowInventoryFull, roulette.ResetBets, SaveLoad.saveload.Loading, items.ViewAll]),
            [nameof(m.Contract)] = new(m.contrpan, null, m.ContrAct, MainMenu.Money.AmountOnly, m.upinv, m.inventim, (m.inventsp, m.inventsppres), [m.tradeimg, m.chatimg],
                [m.HideAccountId, items.ViewAll, m.CloseList], []),
            [nameof(m.tradeshow)] = new(m.tradepan, m.linetrade, MainMenu.NoMark, MainMenu.Money.Hidden, null, m.tradeimg, (m.tradesp, m.tradepres), [],
                leave, [roulette.ResetPanel, m.UpdateProfile]),
            [nameof(m.chatshow)] = new(m.chatpan, m.linechat, MainMenu.NoMark, MainMenu.Money.Hidden, null, m.chatimg, (m.chatsp, m.chatpres), [],
                leave, [m.UpdateProfile, ChatManager.chatManager.ShowWithCover]),
            [nameof(m.settings)] = new(m.settingspan, m.lineset, null, MainMenu.Money.Hidden, null, m.settimg, (m.settimgsp, m.settimgsppres), [],
                leave, [roulette.ResetBets]),
        };
    }
}
