using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>Behaviour or content attached to a screen object.</summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Sets a drawn value; a real change marks the screen changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.MarkChanged();
    }

    /// <summary>A shallow copy for a template copy; references to other objects stay shared.</summary>
    internal virtual Component CloneFor(SceneObject owner)
    {
        var c = (Component)MemberwiseClone();
        c.Owner = owner;
        return c;
    }
}

public enum HAlign { Left, Center, Right }
public enum VAlign { Top, Middle, Bottom }

/// <summary>Text drawn inside the owner's rectangle.</summary>
public sealed class Label : Component
{
    private string text = "";
    public string Text { get => text; set => Set(ref text, value); }
    /// <summary>The text-table id this label shows: a change of language rewrites it.</summary>
    public string? TextId { get; set; }
    /// <summary>The values filled into the <see cref="TextId"/> row's "{0}", "{1}" …, kept for the next language.</summary>
    public object[]? TextArgs { get; set; }
    private Rgba color = Rgba.White;
    public Rgba Color { get => color; set => Set(ref color, value); }
    private float fontSize = 22;
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    private HAlign align = HAlign.Center;
    public HAlign Align { get => align; set => Set(ref align, value); }
    private VAlign vAlign = VAlign.Middle;
    public VAlign VAlign { get => vAlign; set => Set(ref vAlign, value); }
    private bool wrap;
    /// <summary>Wrap onto further lines at the rectangle's width; otherwise shrink to fit it.</summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    /// <summary>With <see cref="Wrap"/>: the host, which measures text, sets the owner's height to the text's (scroll content).</summary>
    public bool FitHeight { get => fitHeight; set => Set(ref fitHeight, value); }
    private bool fitHeight;
    private bool bold;
    public bool Bold { get => bold; set => Set(ref bold, value); }
    private Rgba? outline;
    public Rgba? Outline { get => outline; set => Set(ref outline, value); }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (by sprite name) or a flat colour when no sprite is set.</summary>
public sealed class Image : Component
{
    private string? sprite;
    public string? Sprite { get => sprite; set => Set(ref sprite, value); }
    private Rgba color = Rgba.White;
    public Rgba Color { get => color; set => Set(ref color, value); }
    private float fillAmount = 1f;
    /// <summary>Fraction of the picture drawn, 0 to 1, along <see cref="Fill"/>.</summary>
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, value); }
    private FillMethod fill = FillMethod.Horizontal;
    public FillMethod Fill { get => fill; set => Set(ref fill, value); }
    private bool blocksInput;
    /// <summary>Catches clicks so that nothing underneath receives them (modal blockers).</summary>
    public bool BlocksInput { get => blocksInput; set => Set(ref blocksInput, value); }
    private float cornerRadius;
    /// <summary>Rounded corners, in virtual units, for flat panels.</summary>
    public float CornerRadius { get => cornerRadius; set => Set(ref cornerRadius, value); }
    private bool preserveAspect;
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }
}

/// <summary>A clickable area. Clicks reach it only while it is visible and interactable.</summary>
public sealed class Button : Component
{
    public Action? OnClick { get; set; }
    private bool interactable = true;
    public bool Interactable { get => interactable; set => Set(ref interactable, value); }
    public void Click() { if (Interactable) OnClick?.Invoke(); }
}

public enum InputContent { Standard, IntegerNumber }

/// <summary>A one-line text field. The host feeds it typed characters while it has focus.</summary>
public sealed class TextInput : Component
{
    private string text = "";
    public string Text { get => text; set => Set(ref text, value); }
    private string placeholder = "";
    public string Placeholder { get => placeholder; set => Set(ref placeholder, value); }
    /// <summary>The text-table id of the placeholder: a change of language rewrites it.</summary>
    public string? PlaceholderId { get; set; }
    public int CharacterLimit { get; set; }
    public InputContent Content { get; set; } = InputContent.Standard;
    private Rgba color = Rgba.White;
    public Rgba Color { get => color; set => Set(ref color, value); }
    private float fontSize = 22;
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }
    /// <summary>Enter: runs this and keeps the focus (a chat line); without it Enter ends the editing.</summary>
    public Action<string>? OnSubmit { get; set; }
    /// <summary>Typed or pasted text the field did not take (a number field takes digits only), so the screen can say why.</summary>
    public Action<string>? OnRefused { get; set; }

    public void Type(string s)
    {
        // A number field takes a typed or pasted piece whole or not at all: "12.5" never becomes 125.
        if (Content == InputContent.IntegerNumber && s.Any(ch => !char.IsControl(ch) && ch is < '0' or > '9'))
        {
            OnRefused?.Invoke(s);
            return;
        }
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            // Counted as the player counts: an emoji is one character, not its two UTF-16 halves.
            if (CharacterLimit > 0 && !char.IsLowSurrogate(ch) && Text.EnumerateRunes().Count() >= CharacterLimit) break;
            Text += ch;
        }
        OnValueChanged?.Invoke(Text);
    }

    public void Backspace()
    {
        if (Text.Length == 0) return;
        Text = Text[..^(char.IsLowSurrogate(Text[^1]) && Text.Length > 1 ? 2 : 1)];
        OnValueChanged?.Invoke(Text);
    }

    public void SetText(string text)
    {
        Text = text;
        OnValueChanged?.Invoke(Text);
    }

    public void EndEdit() => OnEndEdit?.Invoke(Text);

    public void Submit() => OnSubmit?.Invoke(Text);
}

/// <summary>
/// A closed caption plus a list of options that opens below it. The caption label is the
/// owner's first <see cref="Label"/> in its subtree; the open list is built as child objects
/// so that the host draws and clicks it like any other part of the tree.
/// </summary>
public sealed class Dropdown : Component
{
    public List<string> Options { get; set; } = [];
    public List<Rgba?> OptionColors { get; set; } = [];
    /// <summary>Text-table ids of options by index (null: a fixed text); a change of language rewrites them.</summary>
    public List<string?> OptionIds { get; set; } = [];
    public int Value { get; private set; }
    public Action<int>? OnValueChanged { get; set; }
    public float ItemHeight { get; set; } = 36;
    public Rgba ListColor { get; set; } = Rgba.Hex("#1d2330");
    /// <summary>Behind the chosen option of the open list.</summary>
    public Rgba ChosenColor { get; set; } = Rgba.Hex("#263042");
    public SceneObject? OpenList { get; private set; }

    internal override Component CloneFor(SceneObject owner)
    {
        var c = (Dropdown)base.CloneFor(owner);
        c.Options = [.. Options];
        c.OptionColors = [.. OptionColors];
        c.OptionIds = [.. OptionIds];
        c.OpenList = null;
        return c;
    }

    /// <summary>Sets the value and caption without raising the change callback.</summary>
    public void SetValueWithoutNotify(int value)
    {
        Value = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        RefreshCaption();
    }

    public void Select(int value)
    {
        Close();
        var changed = value != Value;
        SetValueWithoutNotify(value);
        if (changed) OnValueChanged?.Invoke(Value);
    }

    public void RefreshCaption()
    {
        var caption = Owner.GetInChildren<Label>();
        if (caption != null && Value < Options.Count) caption.Text = Options[Value];
    }

    public void Toggle()
    {
        if (OpenList != null) { Close(); return; }
        var size = Owner.Size;
        var list = Owner.AddChild("Dropdown List", 0, size.Y, size.X, ItemHeight * Options.Count);
        list.Pivot = Vector2.Zero;
        list.Add(new Image { Color = ListColor, BlocksInput = true, CornerRadius = 4 });
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var item = list.AddChild($"Item {i}: {Options[i]}", 0, i * ItemHeight, size.X, ItemHeight);
            item.Pivot = Vector2.Zero;
            item.Add(new Image { Color = i == Value ? ChosenColor : ListColor });
            item.Add(new Button { OnClick = () => Select(index) });
            var text = item.AddChild("Label", 10, 0, size.X - 20, ItemHeight);
            text.Pivot = Vector2.Zero;
            text.Add(new Label
            {
                Text = Options[i], Align = HAlign.Left, FontSize = 20,
                Color = i < OptionColors.Count && OptionColors[i] is { } col ? col : Rgba.White,
            });
        }
        OpenList = list;
    }

    public void Close()
    {
        OpenList?.Destroy();
        OpenList = null;
    }
}

/// <summary>
/// An object of a pool that shows one of many things in turn (a cell of a long grid, rebound as it
/// scrolls). The keyboard's focus stays with the thing it shows, not with the object.
/// </summary>
public sealed class Pooled : Component
{
    public object? Shows { get; set; }
}

/// <summary>
/// Clips its children to the owner's rectangle and scrolls its content object
/// (the first child unless set) vertically or horizontally.
/// </summary>
public sealed class ScrollView : Component
{
    public SceneObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float Offset { get; private set; }
    /// <summary>
    /// Keeps the end of the content in view as it grows, until the player scrolls away from the end
    /// (and again once they scroll back). Content shorter than the view sits at its end.
    /// </summary>
    public bool FollowEnd { get; set; }
    private bool atEnd = true;
    /// <summary>After every change of <see cref="Offset"/>, before anything reads the view again (a pool rebinds here).</summary>
    public Action? Scrolled { get; set; }

    internal override Component CloneFor(SceneObject owner)
    {
        var c = (ScrollView)base.CloneFor(owner);
        c.Content = null; // re-found in the copy: the first child
        return c;
    }

    public SceneObject? ContentObject => Content ?? (Owner.Children.Count > 0 ? Owner.Children[0] : null);

    /// <summary>Scrolls by a delta in virtual units (positive: towards the end of the content).</summary>
    public void ScrollBy(float delta)
    {
        var content = ContentObject;
        if (content == null) return;
        var (min, max) = Range(content);
        Offset = Math.Clamp(Offset + delta, min, max);
        atEnd = Offset >= max - 0.5f;
        Apply(content);
    }

    public void ScrollToStart() { Offset = 0; atEnd = false; if (ContentObject is { } c) Apply(c); }

    /// <summary>Once per layout: a view following the end moves with content that grew or shrank.</summary>
    public void Follow()
    {
        if (!FollowEnd || ContentObject is not { } content) return;
        var (min, max) = Range(content);
        Offset = atEnd ? max : Math.Clamp(Offset, min, max);
        Apply(content);
    }

    private (float Min, float Max) Range(SceneObject content)
    {
        var view = Vertical ? Owner.Size.Y : Owner.Size.X;
        var length = Vertical ? content.Size.Y : content.Size.X;
        var min = FollowEnd ? Math.Min(0, length - view) : 0;
        return (min, Math.Max(min, length - view));
    }

    private void Apply(SceneObject content)
    {
        var p = content.Position;
        var moved = Vertical ? p with { Y = content.Pivot.Y * content.Size.Y - Offset }
                             : p with { X = content.Pivot.X * content.Size.X - Offset };
        if (moved == p) return;
        content.Position = moved;
        Scrolled?.Invoke();
    }
}

/// <summary>Lays the owner's active children in rows of fixed cells, left to right, top to bottom.</summary>
public sealed class GridLayout : Component
{
    private Vector2 cellSize = new(100, 100);
    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }
    private Vector2 spacing;
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }
    private float padding;
    public float Padding { get => padding; set => Set(ref padding, value); }
    private int columns;
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get => columns; set => Set(ref columns, value); }
    private bool fitHeight;
    /// <summary>Grows the owner's height to hold every row (for scroll content).</summary>
    public bool FitHeight { get => fitHeight; set => Set(ref fitHeight, value); }

    public void Apply()
    {
        var cols = Columns > 0 ? Columns
            : Math.Max(1, (int)((Owner.Size.X - 2 * Padding + Spacing.X) / (CellSize.X + Spacing.X)));
        var i = 0;
        var children = Owner.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.Active) continue;
            int col = i % cols, row = i / cols;
            c.Size = CellSize;
            c.Position = new Vector2(
                Padding + col * (CellSize.X + Spacing.X) + c.Pivot.X * CellSize.X,
                Padding + row * (CellSize.Y + Spacing.Y) + c.Pivot.Y * CellSize.Y);
            i++;
        }
        if (FitHeight)
        {
            var rows = (i + cols - 1) / cols;
            Owner.Size = Owner.Size with { Y = Math.Max(0, 2 * Padding + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y) };
        }
    }
}

/// <summary>Lays the owner's active children in one row (or column), each keeping its size.</summary>
public sealed class RowLayout : Component
{
    private bool vertical;
    public bool Vertical { get => vertical; set => Set(ref vertical, value); }
    private float spacing;
    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    private float padding;
    public float Padding { get => padding; set => Set(ref padding, value); }
    private bool fitLength;
    /// <summary>Grows the owner along the row to hold every child (for scroll content).</summary>
    public bool FitLength { get => fitLength; set => Set(ref fitLength, value); }

    public void Apply()
    {
        var at = Padding;
        var children = Owner.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.Active) continue;
            var s = c.Size * c.Scale;
            c.Position = Vertical
                ? c.Position with { Y = at + c.Pivot.Y * s.Y }
                : c.Position with { X = at + c.Pivot.X * s.X };
            at += (Vertical ? s.Y : s.X) + Spacing;
        }
        if (FitLength)
        {
            var length = Math.Max(0, at - Spacing + Padding);
            Owner.Size = Vertical ? Owner.Size with { Y = length } : Owner.Size with { X = length };
        }
    }
}
