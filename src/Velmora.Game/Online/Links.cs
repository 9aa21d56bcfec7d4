using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Progression;
using Velmora.Game.State;

namespace Velmora.Game.Online;

/// <summary>
/// Where the account client and the sign-in reach the other controllers: the player record, the
/// inventory, the menu's notice and name check, the sound, the timer and the daily gift.
/// </summary>
internal static class Links
{
    public static void RestoreRecord(GameWorld world) => SaveLoad.saveload?.Loading();

    public static void SaveRecord(GameWorld world) => SaveLoad.saveload?.Saving();

    public static void HideSignInPanel(GameWorld world) => RankManager.rankManager?.autpan?.Hide();

    public static void RestoreFailed(GameWorld world) => RankManager.rankManager?.RestoreFailed();

    public static void SignInAgain(GameWorld world, int method) => RankManager.rankManager?.Aut(method);

    // The free-case timer comes with its own feature.
    public static void StartFreeCaseTimer(GameWorld world) { }

    /// <summary>The daily gift panel greets the player after every restore, dimming the screen like every dialog.</summary>
    public static void ShowDailyGift(GameWorld world) => MainMenu.mainMenu?.ShowDaily();

    /// <summary>Empties the inventory list and destroys its tiles, so the next restore applies its record.</summary>
    public static void ClearInventory(GameWorld world)
    {
        if (SaveWeapon.saveWeapon is not { } store) return;
        store.invitems.Clear();
        store.itemHolderList.Clear();
        store.Content.DestroyChildren();
    }

    public static void ErrorSound(GameWorld world) => ButtonsAudio.buttonsAudio?.SoundError();

    /// <summary>Puts <paramref name="text"/> into the short notice (null: keeps its text) and shows it.</summary>
    public static void ShortNotice(GameWorld world, string? text)
    {
        var menu = MainMenu.mainMenu;
        if (menu == null) return;
        if (text != null) menu.ShowNote(text);
        else world.Scheduler.Start(menu.NoteApp());
    }

    public static void NameCheck(GameWorld world) => MainMenu.mainMenu?.NameCheck();

    /// <summary>The achievements and leaderboard buttons without a connection to the game services.</summary>
    public static void NoServicesNotice(GameWorld world)
    {
        ErrorSound(world);
        ShortNotice(world, I18n.Texts.Shipped.Say("noGameServices", world.Platform.Settings, world.Platform.Device));
    }
}
