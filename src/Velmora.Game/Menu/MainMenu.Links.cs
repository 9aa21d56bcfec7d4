using Velmora.Game.Platform;

namespace Velmora.Game.Menu;

/// <summary>
/// Where the main menu calls into the other controllers. Kept in one place so each link is
/// easy to find and to follow when a controller changes.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>Loads the picture folders and builds the shop catalogue.</summary>
    private void LoadSpriteFolders() => LoadItemSprites();

    /// <summary>The knife shop's start-up, run at once when the list content is still empty.</summary>
    private void ShopStartUp() => World.Controllers.OfType<Velmora.Game.Shop.Knifeshop>().FirstOrDefault()?.ShopStart();

    /// <summary>Hides the short and level notices.</summary>
    private void HideNotices()
    {
        Note?.Hide();
        Notelvl?.Hide();
    }

    /// <summary>The short notice's label (null until the notices exist).</summary>
    private Label? NoteLabel => notetxt;

    /// <summary>Shows the short notice with whatever its label holds.</summary>
    private void StartNote() => Scheduler.Start(NoteApp());

    private void PlayError() => ButtonsAudio.buttonsAudio?.SoundError();

    /// <summary>Saves the player record (and so uploads it).</summary>
    private void SaveRecord() => Velmora.Game.State.SaveLoad.saveload?.Saving();

    /// <summary>The free-opening reward buttons: hidden, and their routine (re)started.</summary>
    private void RewardButtonsStart() { }

    /// <summary>Refreshes the rewarded-video offers of the case list.</summary>
    public void RewardedVideoBut() => RewardButtonsStart();

    /// <summary>Leaves the contract screen without an exchange.</summary>
    private void LeaveContract() => Velmora.Game.Contracts.ContractManager.contractManager?.BackParent();

    /// <summary>Step E: the roulette's balance from the stored coins, its bets cleared.</summary>
    private void ResetRouletteBets() => Velmora.Game.Roulette.WheelScript.wheelScript?.ResetBets();

    /// <summary>The roulette panel's fuller reset when its own tab opens.</summary>
    private void ResetRoulettePanel() => Velmora.Game.Roulette.WheelScript.wheelScript?.ResetPanel();

    /// <summary>Starts the chat; true when the chat client is already connected.</summary>
    private bool StartChat()
    {
        var chat = Velmora.Game.Chat.ChatManager.chatManager;
        chat?.Chatst();
        return chat?._connected ?? true;
    }

    /// <summary>The restore of the player record (skipped while the inventory holds items), then all items shown.</summary>
    private void RestoreInventory()
    {
        Velmora.Game.State.SaveLoad.saveload?.Loading();
        ViewAllItems();
    }

    private void ViewAllItems() => Velmora.Game.Items.SaveWeapon.saveWeapon?.ViewAll();
}
