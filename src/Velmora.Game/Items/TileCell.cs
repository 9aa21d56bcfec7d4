using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>One drawn grid cell; shows whichever tile it is bound to.</summary>
public sealed class TileCell
{
    public SceneObject Root = null!;
    public Image Frame = null!, Background = null!, Picture = null!;
    public Label Name = null!, Price = null!, Stat = null!;
    /// <summary>The favourite's star and the mark of a tile picked for a sale.</summary>
    public SceneObject Star = null!, Picked = null!;
    public Button Button = null!;
    public Pooled Pool = null!;
    public HolderItem? Tile { get; private set; }

    private static readonly Rgba DefaultFrame = Rgba.Hex("#2a3446");
    private static readonly Rgba FreshFrame = Rgba.Hex("#f2a93b");

    /// <summary>Longer than this, a "Model | Skin" name goes on two lines instead of shrinking on one.</summary>
    public const int OneLineLength = 22;

    /// <summary>The name as a tile draws it: long "Model | Skin" names as model over skin.</summary>
    public static string TileName(string name)
    {
        if (name.Length <= OneLineLength) return name;
        var bar = name.IndexOf(" | ", StringComparison.Ordinal);
        return bar > 0 ? name[..bar] + "\n" + name[(bar + 3)..] : name;
    }

    public void Bind(HolderItem tile)
    {
        Root.Show();
        tile.StartIfNeeded();
        if (Tile != tile)
        {
            Pool.Shows = Tile = tile;
            Button.OnClick = tile.ViewBuy;
        }
        Frame.Color = tile.fresh ? FreshFrame : Tiers.IsTier(tile.Tag) ? Tiers.FrameColor(tile.Tag) : DefaultFrame;
        Background.Sprite = tile.itemImage;
        Background.Color = tile.itemImage == null ? Rgba.Hex("#1b2230") : Rgba.White;
        Picture.Sprite = tile.itemImagesec;
        Picture.Owner.SetActive(tile.itemImagesec != null);
        Name.Text = TileName(tile.weapNametxt);
        Price.Text = tile.itemPrice;
        Stat.Text = tile.itemStat;
        Star.SetActive(tile.favourite);
        Picked.SetActive(tile.selected);
    }
}
