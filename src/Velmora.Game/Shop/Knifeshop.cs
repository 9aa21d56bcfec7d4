using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Shop;

/// <summary>The knife shop's screen half: tiles, tier filters, search and the buy dialogs.</summary>
public sealed partial class Knifeshop
{
    /// <summary>The tiles' buy buttons, in the order of <see cref="itemHolderList"/>.</summary>
    public List<Buybutton> buyButtonList = [];

    /// <summary>The hidden tile every shop tile is copied from (the first child of <see cref="Content"/>).</summary>
    public SceneObject template = null!;
    /// <summary>The cover put behind an open buy dialog (copied into the shop).</summary>
    public SceneObject CoverTemplate = null!;
    public SceneObject Content = null!;
    public ScrollView scroll = null!;
    public SceneObject inventorypan = null!;
    /// <summary>The search entry.</summary>
    public TextInput IF = null!;
    /// <summary>The tier filter's caption (and its drop-down).</summary>
    public Label labeltxt = null!;
    /// <summary>Says so when a search finds nothing, instead of a blank grid.</summary>
    public Label NoMatch = null!;
    public Dropdown filter = null!;
    /// <summary>The main menu's shop sprites.</summary>
    public SpriteFolder sprites = new(SpriteFolder.SpritesPrefix);
    /// <summary>Current view: 0 paged list, 1 to 6 one tier, 7 all.</summary>
    public int v;
}
