using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>
/// Pointer and keyboard handling in virtual screen units: a click goes to the topmost visible
/// button (on release over the same button, as buttons do), a text input takes focus when
/// clicked, a drop-down opens or closes, the wheel scrolls the scroll view under the pointer,
/// and Esc goes back. The window, its scripted player and the game tests all click through here.
/// </summary>
/// <param name="back">What Esc does when no field has focus (the game closes an open list, else the front dialog).</param>
public sealed partial class Pointer(Screen screen, Scheduler scheduler, Dialogs dialogs, Action back)
{
    /// <summary>
    /// After a click that closed a dialog (or the drop card), presses this close to it and this soon
    /// after it are the rest of a double click or a burst of clicks meant for what closed: they reach
    /// nothing behind it, and each one swallowed holds the guard a little longer. A dialog that opens
    /// meanwhile is new to the player and ends the guard.
    /// </summary>
    public const double CloseGuardSeconds = 0.35;
    public const float CloseGuardRadius = 40;

    private Button? pressed;
    private Dropdown? pressedDropdown;
    private Vector2 guardAt;
    private double guardUntil = double.NegativeInfinity;
    private SceneObject? guardFront;
    private bool swallowing;

    public Button? Hovered { get; private set; }
    public Button? Pressed => pressed;
    public TextInput? Focused { get; private set; }
    public Vector2 Position { get; private set; } = new(-1, -1);

    public void Move(Vector2 p)
    {
        Position = p;
        Hovered = screen.ButtonAt(p);
    }

    public void Down(Vector2 p)
    {
        Move(p);
        // The mouse is back in use: the keyboard's focus ring goes until a key asks for it again.
        Selected = null;
        if (scheduler.Time <= guardUntil && dialogs.Top == guardFront && Vector2.Distance(p, guardAt) <= CloseGuardRadius)
        {
            guardUntil = scheduler.Time + CloseGuardSeconds;
            swallowing = true;
            return;
        }
        var top = screen.TopmostAt(p);

        if (Focused != null && top?.Get<TextInput>() != Focused) Unfocus();

        // An open list closes when the click lands outside it, and the click goes no further.
        if (screen.OpenListOutside(top) is { } open) { open.Close(); return; }

        // A drop-down that has its own button is opened by that button; a bare one is toggled here.
        if (top?.Get<Dropdown>() is { } dropdown && top.Get<Button>() == null) { pressedDropdown = dropdown; return; }
        if (top?.Get<TextInput>() is { } input && top.Get<Button>() == null) { Focused = input; return; }
        pressed = screen.ButtonAt(p);
    }

    public void Up(Vector2 p)
    {
        Move(p);
        if (swallowing)
        {
            swallowing = false;
            return;
        }
        if (pressedDropdown is { } d)
        {
            pressedDropdown = null;
            if (screen.TopmostAt(p)?.Get<Dropdown>() == d && d.Owner.Visible) d.Toggle();
            return;
        }
        var b = pressed;
        pressed = null;
        if (b == null || screen.ButtonAt(p) != b || !b.Owner.Visible) return;
        var front = dialogs.Top;
        b.Click();
        if (front != null && !dialogs.IsOpen(front))
            (guardAt, guardUntil, guardFront) = (p, scheduler.Time + CloseGuardSeconds, dialogs.Top);
    }

    public void Wheel(Vector2 p, float notches)
    {
        var view = screen.TopmostAt<ScrollView>(p);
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

    /// <summary>Enter: a field with focus submits (or ends typing); otherwise the control with the focus ring is pressed.</summary>
    public void Enter()
    {
        if (Focused is not { } f) { Activate(); return; }
        if (f.OnSubmit != null) { if (f.Owner.Visible) f.Submit(); }
        else Unfocus();
    }

    /// <summary>Esc: ends typing if a field has focus, otherwise goes back.</summary>
    public void Escape()
    {
        if (Focused != null) { Unfocus(); return; }
        back();
    }

    /// <summary>Drops focus from a field that has disappeared.</summary>
    public void Update()
    {
        if (Focused != null && !Focused.Owner.Visible) Focused = null;
        if (Selected != null && !Selected.Visible) Selected = null;
        if (pressed != null && !pressed.Owner.Visible) pressed = null;
    }

    private void Unfocus()
    {
        var f = Focused;
        Focused = null;
        f?.EndEdit();
    }
}
