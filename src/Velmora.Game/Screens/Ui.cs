using System.Numerics;
using Velmora.Game.Cases;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The game's palette and small widget makers. Rectangles are given by their top-left corner.</summary>
public static class Ui
{
    public static readonly Rgba Backdrop = Rgba.Hex("#10141c");
    public static readonly Rgba PanelColor = Rgba.Hex("#18202c");
    public static readonly Rgba PanelLight = Rgba.Hex("#222c3c");
    public static readonly Rgba Accent = Rgba.Hex("#f2a93b");
    public static readonly Rgba TextColor = Rgba.Hex("#e8ecf2");
    public static readonly Rgba TextDim = Rgba.Hex("#8b97a8");
    /// <summary>Behind a filter's caption: dark, so that every tier colour reads on it.</summary>
    public static readonly Rgba FilterBack = Rgba.Hex("#10141c");
    public static readonly Rgba ButtonColor = Rgba.Hex("#2b3a52");
    public static readonly Rgba Danger = Rgba.Hex("#d9534f");
    public static readonly Rgba Good = Rgba.Hex("#4caf6a");
    public static readonly Rgba Dim = new(0, 0, 0, 170);

    /// <summary>
    /// The text of a text-table id in the language the labels show (English until one is applied),
    /// carrying its id: a label, placeholder or option made from it follows every change of language.
    /// </summary>
    public static UiText T(string id) => UiText.For(id);

    /// <summary><see cref="T"/> with its "{0}", "{1}" … filled in; a change of language fills them again.</summary>
    public static UiText Format(string id, params object[] args) => UiText.For(id, args);

    /// <summary>The name of tier <paramref name="index"/> (0 Common … 5 Arcane).</summary>
    public static UiText Tier(int index) => T(Tiers.NameIds[index]);

    /// <summary>A chance as "1 in N" in the language the labels show (<see cref="CaseChances.OneIn"/>).</summary>
    public static string OneIn(double chance) => CaseChances.OneIn(chance, T("chanceNever"), T("chanceOneIn"));

    /// <summary>Puts a text into a label made elsewhere, bound to its id when it has one.</summary>
    public static void SetText(Label label, UiText text) => text.Into(label);

    /// <summary>Options of a drop-down, the ones made from an id bound to it.</summary>
    public static void SetOptions(Dropdown dropdown, IEnumerable<UiText> options)
    {
        var list = options.ToList();
        dropdown.Options = [.. list.Select(o => o.Text)];
        dropdown.OptionIds = [.. list.Select(o => o.Id)];
    }

    public static SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h) =>
        parent.Add(new SceneObject(name) { Position = new Vector2(x + w / 2, y + h / 2), Size = new Vector2(w, h) });

    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, Rgba color, float radius = 0)
    {
        var o = Node(parent, name, x, y, w, h);
        o.Add(new Image { Color = color, CornerRadius = radius });
        return o;
    }

    public static SceneObject Picture(SceneObject parent, string name, float x, float y, float w, float h, string? sprite, Rgba? color = null)
    {
        var o = Node(parent, name, x, y, w, h);
        o.Add(new Image { Sprite = sprite, Color = color ?? Rgba.White, PreserveAspect = true });
        return o;
    }

    public static Label Text(SceneObject parent, string name, float x, float y, float w, float h, UiText text,
        float size = 22, HAlign align = HAlign.Center, Rgba? color = null)
    {
        var o = Node(parent, name, x, y, w, h);
        return o.Add(new Label { Text = text.Text, TextId = text.Id, TextArgs = text.Args, FontSize = size, Align = align, Color = color ?? TextColor });
    }

    public static Button Button(SceneObject parent, string name, float x, float y, float w, float h, UiText caption,
        Action? onClick, Rgba? color = null, float size = 22)
    {
        var o = Panel(parent, name, x, y, w, h, color ?? ButtonColor, 6);
        if (caption.Text.Length > 0)
        {
            var t = Node(o, "Text", 0, 0, w, h);
            t.Add(new Label { Text = caption.Text, TextId = caption.Id, TextArgs = caption.Args, FontSize = size, Color = TextColor });
        }
        return o.Add(new Button { OnClick = onClick });
    }

    public static TextInput Input(SceneObject parent, string name, float x, float y, float w, float h, UiText placeholder)
    {
        var o = Panel(parent, name, x, y, w, h, Rgba.Hex("#0c1016"), 4);
        return o.Add(new TextInput { Placeholder = placeholder.Text, PlaceholderId = placeholder.Id, Color = TextColor });
    }

    /// <summary>A full-size input blocker with a dimmed look, hidden until shown.</summary>
    public static SceneObject Blocker(SceneObject parent, string name)
    {
        var o = Node(parent, name, 0, 0, parent.Size.X, parent.Size.Y);
        o.Add(new Image { Color = Dim, BlocksInput = true });
        o.Hide();
        return o;
    }

    /// <summary>A centred dialog with a bold title and an optional close button, hidden until opened.</summary>
    public static SceneObject Dialog(SceneObject parent, string name, float w, float h, UiText title, Action? close)
    {
        var d = Panel(parent, name, (Screen.Width - w) / 2, (Screen.Height - h) / 2, w, h, PanelColor, 14);
        d.Get<Image>()!.BlocksInput = true;
        Text(d, "Title", 24, 16, w - 96, 44, title, 28, HAlign.Left).Bold = true;
        if (close != null) CloseButton(d, "close", w - 60, 16, close);
        d.Hide();
        return d;
    }

    /// <summary>The one close button of every panel: a 44-unit square with a "×".</summary>
    public static Button CloseButton(SceneObject parent, string name, float x, float y, Action close) =>
        Button(parent, name, x, y, 44, 44, "×", close, ButtonColor, 28);

    /// <summary>A dialog's wrapped body text under its title.</summary>
    public static void DialogText(SceneObject dialog, string name, UiText text)
    {
        var l = Text(dialog, name, 24, 72, dialog.Size.X - 48, 110, text, 22, HAlign.Left);
        l.Wrap = true;
        l.VAlign = VAlign.Top;
    }
}
