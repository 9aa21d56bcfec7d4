using System.Numerics;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

public sealed partial class CaseScript
{
    public const int TileCount = 70;

    /// <summary>Id of the case being opened.</summary>
    public int currentCase;
    /// <summary>Strip tile templates by tier index, each tagged with its tier key.</summary>
    public List<SceneObject> templates = [];
    /// <summary>The background image of each template.</summary>
    public List<Image> TemplateBackgrounds = [];
    /// <summary>Tier backgrounds by tier index.</summary>
    public string[] sec = [.. Tiers.Keys.Select(k => Tiers.Background(k)!)];
    /// <summary>Draw lists by case id.</summary>
    public List<WScript> ws = [.. world.Content.Cases.Select(c => c.Draw)];
    /// <summary>The strip: the tiles in creation order, side by side.</summary>
    public SceneObject sp = null!;
    /// <summary>The StatTrack marker, put on a tile as its third child.</summary>
    public SceneObject stattrack = null!;

    /// <summary>Fills the strip with 70 tiles, each drawn on its own from the case's odds.</summary>
    public void simulateCase()
    {
        var w = currentCase >= 0 && currentCase < ws.Count ? ws[currentCase] : null;
        for (var k = 0; k < TileCount; k++)
        {
            var tileDraw = World.Content.DrawTile(Platform.Random, currentCase, w);
            var draw = tileDraw?.Draw;
            var d = draw?.Frame ?? 0;
            if (tileDraw is { } td)
            {
                TemplateBackgrounds[d].Sprite = sec[d];
                // An empty list (bad data) keeps the template's last picture instead of failing.
                if (td.Picture is { } picture)
                {
                    var template = templates[d];
                    template.Children[0].Require<Image>().Sprite = CaseLinks.Sprite(picture);
                    if (CaseLinks.FindText(picture) is { } name) template.Children[1].Require<Label>().Text = name;
                }
            }
            var tile = templates[d].Instantiate(sp);
            tile.Position = Vector2.Zero;
            tile.Rotation = 0;
            if (draw is { StatTrack: true })
            {
                var mark = stattrack.Instantiate(tile);
                mark.Show();
            }
            tile.Scale = Vector2.One;
            tile.Name += k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Lay the tiles out now so the first physics step already sees them in place.
        sp.Get<RowLayout>()?.Apply();
    }

    /// <summary>The picture name shown on a strip tile (without the folder).</summary>
    public static string PictureOf(SceneObject tile)
    {
        var s = tile.Children.Count > 0 ? tile.Children[0].Get<Image>()?.Sprite ?? "" : "";
        return s.StartsWith(SpriteFolder.SpritesPrefix, StringComparison.Ordinal) ? s[SpriteFolder.SpritesPrefix.Length..] : s;
    }
}
