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

    /// <summary>
    /// Loads the picture folders and builds the knife shop's list (the run-time catalogue), in the
    /// first start-up pass, so the catalogue exists before any record is restored.
    /// </summary>
    private void LoadItemSprites()
    {
        var shop = Knifeshop.knifeshop;
        var list = World.Content.Catalogue.NewList();
        smokes = SpriteFolder.Smokes();
        shopSprite = SpriteFolder.Sprites(list);
        if (shop.itemHolderList.Count <= 1 && !shop.ListBuilt)
        {
            shop.knifelist = list;
            shop.BuildList();
        }
    }
}
