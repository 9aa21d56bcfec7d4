using System.Numerics;
using Velmora.Game;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Input;

/// <summary>
/// Pointer and keyboard handling in virtual screen units: a click goes to the topmost visible
/// button (on release over the same button, as buttons do), a text input takes focus when
/// clicked, a drop-down opens or closes, the wheel scrolls the scroll view under the pointer,
/// and Esc goes back. Real input and the scripted player both come through here.
/// </summary>
public sealed class InputRouter(GameWorld world)
{
    private Button? pressed;
    private Dropdown? pressedDropdown;

    public Button? Hovered { get; private set; }
    public Button? Pressed => pressed;
    public TextInput? Focused { get; private set; }
    public Vector2 Pointer { get; private set; } = new(-1, -1);

    private Screen Screen => world.Screen;

    public void Move(Vector2 p)
    {
        Pointer = p;
        Hovered = Screen.ButtonAt(p);
    }

    public void Down(Vector2 p)
    {
        Move(p);
        var top = Topmost(Screen.Root, p);

        if (Focused != null && top?.Get<TextInput>() != Focused) Unfocus();

        // An open list closes when the click lands outside it, and the click goes no further.
        foreach (var open in OpenDropdowns())
        {
            var inside = IsUnder(top, open.Owner);
            if (!inside) { open.Close(); return; }
        }

        // A drop-down that has its own button is opened by that button; a bare one is toggled here.
        if (top?.Get<Dropdown>() is { } dropdown && top.Get<Button>() == null) { pressedDropdown = dropdown; return; }
        if (top?.Get<TextInput>() is { } input && top.Get<Button>() == null) { Focused = input; return; }
        pressed = Screen.ButtonAt(p);
    }

    public void Up(Vector2 p)
    {
        Move(p);
        if (pressedDropdown is { } d)
        {
            pressedDropdown = null;
            if (Topmost(Screen.Root, p)?.Get<Dropdown>() == d && d.Owner.Visible) d.Toggle();
            return;
        }
        var b = pressed;
        pressed = null;
        if (b != null && Screen.ButtonAt(p) == b && b.Owner.Visible) b.Click();
    }

    public void Wheel(Vector2 p, float notches)
    {
        var view = Screen.TopmostAt<ScrollView>(p);
        view?.ScrollBy(-notches * 60f);
    }

    public void Type(string text)
    {
        if (Focused is { } f && f.Owner.Visible) f.Type(text);
    }

    public void Backspace()
    {
        if (Focused is { } f && f.Owner.Visible) f.Backspace();
    }

    public void Enter()
    {
        if (Focused != null) Unfocus();
    }

    /// <summary>Esc: ends typing if a field has focus, otherwise goes back.</summary>
    public void Escape()
    {
        if (Focused != null) { Unfocus(); return; }
        world.Back();
    }

    /// <summary>Drops focus from a field that has disappeared.</summary>
    public void Update()
    {
        if (Focused != null && !Focused.Owner.Visible) Focused = null;
        if (pressed != null && !pressed.Owner.Visible) pressed = null;
    }

    private void Unfocus()
    {
        var f = Focused;
        Focused = null;
        f?.EndEdit();
    }

    private IEnumerable<Dropdown> OpenDropdowns()
    {
        foreach (var o in Screen.DrawOrder())
            if (o.Get<Dropdown>() is { OpenList: not null } d) yield return d;
    }

    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>The topmost object that takes the pointer, by the same rules as the button hit test.</summary>
    public static SceneObject? Topmost(SceneObject root, Vector2 p)
    {
        SceneObject? top = null;
        Visit(root, p, ref top);
        return top;
    }

    private static void Visit(SceneObject o, Vector2 p, ref SceneObject? top)
    {
        if (!o.Active) return;
        var rect = o.ScreenRect;
        var catches = o.Get<Button>() != null || o.Get<Image>() is { BlocksInput: true }
                      || o.Get<TextInput>() != null || o.Get<Dropdown>() != null;
        if (catches && rect.Contains(p)) top = o;
        if (o.Get<ScrollView>() != null && !rect.Contains(p)) return;
        foreach (var c in o.Children) Visit(c, p, ref top);
    }
}
