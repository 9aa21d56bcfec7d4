using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Cases;

/// <summary>
/// Case selection: the grid of 31 cases, each case's preview, the balance test of the open button
/// and the confirmation window.
/// </summary>
public sealed class casechoose(GameWorld world) : Controller(world)
{
    public static casechoose Casechoose = null!;

    // Widgets, handed over by the case screen builder.
    public SceneObject caseslist = null!, upline = null!, opencasepan = null!, casesopen = null!, cross = null!,
        podtvwin = null!, blockim2 = null!;
    /// <summary>Preview tile: background image, child 0 the picture, child 1 the name.</summary>
    public SceneObject Prefab = null!;
    public List<SceneObject> opencasesbut = [];
    /// <summary>Preview panels by case id; child 0 of each is its tile container.</summary>
    public List<SceneObject> b = [];
    public Label PodtvText = null!;

    public List<string> tempsp = [];
    /// <summary>Case id waiting for confirmation.</summary>
    public int temp;
    /// <summary>Case id whose preview was asked for.</summary>
    public int value;

    public override void Awake()
    {
        podtvwin.Hide();
        blockim2.Hide();
        foreach (var p in b) p.Hide();
        // Whatever state the case screen was left in, it is back at its grid when next shown.
        MainMenu.mainMenu.Switching += BackToGrid;
    }

    /// <summary>A case of the grid.</summary>
    public void opencase(int k)
    {
        value = k;
        openChest();
    }

    public void openChest()
    {
        ShowPreview(value);
        tempsp = MainMenu.mainMenu.Weaps(value) ?? [];
        openscroll();
    }

    /// <summary>Shows the preview panel of one case alone, its tiles built the first time it shows.</summary>
    public void ShowPreview(int id)
    {
        for (var i = 0; i < b.Count; i++)
        {
            if (i != id) { b[i].Hide(); continue; }
            b[i].Show();
            var pictures = MainMenu.mainMenu.Weaps(i) ?? [];
            // Child 0 is the container, or the scrolling view that holds it.
            var container = b[i].Children[0] is var c0 && c0.Get<ScrollView>()?.ContentObject is { } content ? content : b[i].Children[0];
            if (container.Children.Count < pictures.Count) BuildPreview(container, pictures);
            if (b[i].Find("previewworth")?.Get<Label>() is { } worth) Screens.Ui.SetText(worth, Worth(i));
        }
    }

    /// <summary>The price and the average a drop sells back for, from the odds of the case's own draw.</summary>
    private I18n.UiText Worth(int id)
    {
        var odds = CaseScript.cs.Odds(id);
        var back = Coins((long)Math.Round(odds.ExpectedValue));
        return World.Content.Case(id)?.Asked is { } price && odds.ReturnPerCoin(price) is { } perCoin
            ? Screens.Ui.Format("previewReturn", Coins(price), back, perCoin.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
            : Screens.Ui.Format("previewFree", back);
    }

    private static string Coins(long v) => v.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);

    private void BuildPreview(SceneObject container, List<string> pictures)
    {
        foreach (var picture in pictures)
        {
            var tile = Prefab.Instantiate(container);
            tile.Scale = System.Numerics.Vector2.One;
            tile.Show();
            if (CaseLinks.FindText(picture) is not { } name) continue; // no shop tile: the template's look
            tile.Children[0].Require<Image>().Sprite = CaseLinks.Sprite(picture);
            if (CaseLinks.TileBackground(picture) is { } bg)
            {
                var back = tile.Require<Image>();
                back.Sprite = bg;
                back.Color = Rgba.White;
            }
            tile.Children[1].Require<Label>().Text = name;
        }
        container.Get<GridLayout>()?.Apply();
    }

    public void openscroll()
    {
        opencasepan.Show();
        casesopen.Show();
        caseslist.Hide();
        upline.Hide();
        cross.Show();
        foreach (var o in opencasesbut) o.Show();
    }

    /// <summary>The open button of case <paramref name="i"/>: balance test, then confirmation.</summary>
    public void podtv(int i)
    {
        foreach (var o in opencasesbut) o.Hide();
        if (World.Content.Case(i) is not { Asked: { } price } info) return;
        if (!Wallet.CanPay(price))
        {
            NoMoney();
            return;
        }
        if (PodtvText != null)
        {
            PodtvText.Text = info.Charged == price
                ? LokalizationManager.Format("confirmOpen", info.Name, price)
                : LokalizationManager.Format("confirmOpenUncharged", info.Name, price);
        }
        Dialogs.Open(podtvwin);
        temp = i;
    }

    public void Ok()
    {
        cancel();
        CaseScript.cs.caseBttn(temp);
    }

    public void cancel()
    {
        foreach (var o in opencasesbut) o.Show();
        Dialogs.Close(podtvwin);
    }

    public void NoMoney()
    {
        LokalizationManager.lokalizationManager.cshoose();
        MainMenu.mainMenu.ShowNote(null);
        ButtonsAudio.buttonsAudio.SoundError();
    }

    /// <summary>
    /// The case screen back at its grid, as a tab switch leaves it: preview and confirmation closed.
    /// An opening under way is left to run; its own close brings the grid back.
    /// </summary>
    public void BackToGrid()
    {
        if (CaseScript.cs.opencase) return;
        Dialogs.Close(podtvwin);
        CloseDrop();
        CaseScript.cs.CLoseAll();
    }

    public void CloseDrop()
    {
        foreach (var p in b) p.Hide();
        caseslist.Show();
    }
}
