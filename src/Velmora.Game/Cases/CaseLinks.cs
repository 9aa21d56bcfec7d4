using Velmora.Game.Daily;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Cases;

/// <summary>
/// Everything the case screens ask of other controllers, in one place. Where a controller is not
/// in the world (a test fixture, or a feature not built yet) the call does the least harmful
/// thing: nothing, or a lookup in the shipped catalogue.
/// </summary>
internal static class CaseLinks
{
    private static List<Knifes>? fallbackCatalogue;

    private static List<Knifes> Catalogue(GameWorld w)
    {
        if (Knifeshop.knifeshop is { } k && k.World == w && k.knifelist.Count > 0) return k.knifelist;
        return fallbackCatalogue ??= Items.Catalogue.LoadShipped(out _);
    }

    /// <summary>Catalogue entries bearing a picture name.</summary>
    public static IEnumerable<Knifes> Entries(GameWorld w, string picture)
    {
        foreach (var e in Catalogue(w))
            if (e.SpriteName == picture) yield return e;
    }

    /// <summary>The display name of a picture from the shop tiles (null when no tile bears it).</summary>
    public static string? FindText(GameWorld w, string picture)
    {
        if (Knifeshop.knifeshop is { } k && k.World == w && k.itemHolderList.Count > 0) return k.DisplayNameOf(picture);
        return Entries(w, picture).Select(e => e.weapName).LastOrDefault();
    }

    /// <summary>The tier background of a picture's shop tile (null when no tile bears it).</summary>
    public static string? TileBackground(GameWorld w, string picture) =>
        Entries(w, picture).Select(e => Tiers.Background(e.type)).LastOrDefault(b => b != null);

    /// <summary>The full picture name in "Sprites/", or null when the folder lacks it.</summary>
    public static string? Sprite(GameWorld w, string picture)
    {
        var folder = MainMenu.mainMenu is { } m && m.World == w ? m.shopSprite : null;
        if (folder == null || folder.Count == 0) return SpriteFolder.SpritesPrefix + picture;
        return folder.Find(picture);
    }

    private static T? Own<T>(T? controller, GameWorld w) where T : Controller =>
        controller != null && controller.World == w ? controller : null;

    public static void Saving(GameWorld w) => Own(SaveLoad.saveload, w)?.Saving();

    public static void SavingWeap2(GameWorld w, string picture, bool stat) => Own(SaveWeapon.saveWeapon, w)?.SavingWeap2(picture, stat);

    /// <summary>Picture names of the inventory tiles.</summary>
    public static IEnumerable<string> InventoryPictures(GameWorld w) =>
        Own(SaveWeapon.saveWeapon, w)?.itemHolderList.Select(t => t.SpriteName) ?? [];

    public static void Levels(GameWorld w) => Own(RankManager.rankManager, w)?.Levels();

    public static void CheckRew(GameWorld w)
    {
        if (DailyGiftController.dailyGiftController is { } d && d.World == w) d.CheckRew();
    }

    /// <summary>Puts a text into the main menu's short notice (null keeps the old text) and shows it.</summary>
    public static void ShortNotice(GameWorld w, string? text)
    {
        if (Own(MainMenu.mainMenu, w) is not { } m) return;
        if (text != null && m.notetxt != null) m.notetxt.Text = text;
        w.Scheduler.Start(m.NoteApp());
    }

    public static void SoundError(GameWorld w) => Own(ButtonsAudio.buttonsAudio, w)?.SoundError();

    public static void Roulette(GameWorld w) => Own(ButtonsAudio.buttonsAudio, w)?.Roulette();

    public static void Roulette2(GameWorld w) => Own(ButtonsAudio.buttonsAudio, w)?.Roulette2();

    public static void RewardedVideoBut(GameWorld w) { }

    public static void TempTime(GameWorld w) { }

    public static void Reklgamecheck(GameWorld w) { }

    public static bool pozhe(GameWorld w) => Own(MainMenu.mainMenu, w)?.pozhe ?? false;

    /// <summary>The main menu's top layer (dialogs, their blocker, notices), if it has one.</summary>
    public static Platform.SceneObject? Overlay(GameWorld w) => Own(MainMenu.mainMenu, w)?.overlay;

    /// <summary>Shows or hides the rating prompt with the main menu's blocker.</summary>
    public static void FiveStar(GameWorld w, bool show)
    {
        if (Own(MainMenu.mainMenu, w) is not { } m) return;
        if (show) w.Dialogs.Open(m.fivestar);
        else w.Dialogs.Close(m.fivestar);
    }
}
