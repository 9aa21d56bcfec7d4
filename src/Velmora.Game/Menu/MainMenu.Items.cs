using Velmora.Game.Items;
using Velmora.Game.Shop;

namespace Velmora.Game.Menu;

/// <summary>The main menu's picture folders and the run-time catalogue they come from.</summary>
public sealed partial class MainMenu
{
    /// <summary>"Sprites/": the six tier backgrounds and every catalogue picture.</summary>
    public SpriteFolder shopSprite = new(SpriteFolder.SpritesPrefix);
    /// <summary>"Smokes/": the twelve tier glows.</summary>
    public SpriteFolder smokes = new(SpriteFolder.SmokesPrefix);

    private bool itemSpritesLoaded;

    /// <summary>
    /// Loads the picture folders and builds the knife shop's list (the run-time catalogue). Runs once,
    /// in the first start-up pass, so the catalogue exists before any record is restored.
    /// </summary>
    public void LoadItemSprites()
    {
        if (itemSpritesLoaded) return;
        itemSpritesLoaded = true;
        var shop = Knifeshop.knifeshop is { } k && k.World == World ? k : World.Controllers.OfType<Knifeshop>().FirstOrDefault();
        var list = Catalogue.LoadShipped(out var error);
        if (error != null) Log("Catalogue: " + error);
        smokes = SpriteFolder.Smokes();
        shopSprite = SpriteFolder.Sprites(list);
        if (shop == null) return;
        Knifeshop.knifeshop = shop;
        if (shop.itemHolderList.Count <= 1 && !shop.ListBuilt)
        {
            shop.knifelist = list;
            shop.BuildList();
        }
    }
}
