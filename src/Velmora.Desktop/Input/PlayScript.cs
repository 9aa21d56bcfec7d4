using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Input;

/// <summary>
/// A scripted player for demos and tests: steps separated by ';', each "command:argument".
/// click:NAME (the centre of the topmost visible object of that name, waiting up to
/// <see cref="FindTimeout"/> seconds for it to appear), clickif:NAME (the same, but skipped when
/// nothing of that name shows within <see cref="OptionalTimeout"/> seconds, for pop-ups that may
/// or may not come), clicks:N:NAME (N clicks at its centre, one a frame, as fast as the window
/// takes them), waitfor:NAME / waitgone:NAME (until it shows / no longer shows, up to
/// <see cref="FindTimeout"/> seconds), wait:SECONDS, type:TEXT, key:KEY (Escape, Enter, Backspace, Tab, Shift+Tab,
/// Space, Left, Right, Up, Down, F11: pressed as the keyboard would), pad:BUTTON (A, B, LB, RB, Up, Down, Left,
/// Right on the d-pad, StickLeft, StickRight, StickUp, StickDown: held for one frame), scroll:NAME:NOTCHES,
/// shot:FILE (a screenshot mid-way). A NAME may be a path of names, "dailypan/close": the
/// object and its parents, nearest first.
/// </summary>
public sealed class PlayScript
{
    public const double FindTimeout = 10;
    public const double OptionalTimeout = 2;

    public abstract record Step;
    public sealed record Click(string Name, bool Optional = false) : Step;
    /// <summary>Clicks as fast as the window takes them: a press and release every frame, all at the first spot.</summary>
    public sealed record Clicks(string Name, int Count) : Step;
    public sealed record Wait(double Seconds) : Step;
    public sealed record WaitFor(string Name, bool Gone) : Step;
    public sealed record TypeText(string Text) : Step;
    public sealed record Key(Keys Name, bool Shift = false) : Step;
    public sealed record Pad(GamePadState State) : Step;
    public sealed record Scroll(string Name, float Notches) : Step;
    public sealed record Shot(string File) : Step;

    private readonly List<Step> steps;
    private int index;
    private double waitedFor;
    private double stepTime;
    private Vector2? releaseAt;
    private Vector2 burstAt;
    private int burstLeft;
    private bool padHeld;

    private PlayScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> Steps => steps;
    public bool Done => index >= steps.Count && releaseAt == null && burstLeft == 0 && !padHeld;
    public string? Error { get; private set; }

    public static PlayScript Parse(string script)
    {
        var list = new List<Step>();
        foreach (var raw in script.Split(';'))
        {
            var part = raw.Trim();
            if (part.Length == 0) continue;
            var colon = part.IndexOf(':');
            if (colon < 0) throw new FormatException($"Play step '{part}' needs the form command:argument.");
            var cmd = part[..colon].Trim().ToLowerInvariant();
            var arg = part[(colon + 1)..];
            list.Add(cmd switch
            {
                "click" => new Click(arg.Trim()),
                "clickif" => new Click(arg.Trim(), Optional: true),
                "clicks" => ClicksStep(arg),
                "wait" => new Wait(double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
                    ? s : throw new FormatException($"wait needs a number of seconds, not '{arg}'.")),
                "waitfor" => new WaitFor(arg.Trim(), Gone: false),
                "waitgone" => new WaitFor(arg.Trim(), Gone: true),
                "type" => new TypeText(arg),
                "key" => KeyStep(arg.Trim()),
                "pad" => PadStep(arg.Trim()),
                "scroll" => ScrollStep(arg),
                "shot" => new Shot(arg.Trim()),
                _ => throw new FormatException($"Unknown play command '{cmd}' (click, clickif, clicks, waitfor, waitgone, wait, type, key, pad, scroll, shot)."),
            });
        }
        return new PlayScript(list);
    }

    private static Clicks ClicksStep(string arg)
    {
        var at = arg.IndexOf(':');
        if (at < 0 || !int.TryParse(arg[..at], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 100)
            throw new FormatException($"clicks needs COUNT:NAME with a count of 1 to 100, not '{arg}'.");
        return new Clicks(arg[(at + 1)..].Trim(), n);
    }

    private static Key KeyStep(string name) => name.ToLowerInvariant() switch
    {
        "escape" or "esc" => new Key(Keys.Escape),
        "enter" or "return" => new Key(Keys.Enter),
        "backspace" => new Key(Keys.Back),
        "tab" => new Key(Keys.Tab),
        "shift+tab" => new Key(Keys.Tab, Shift: true),
        "space" => new Key(Keys.Space),
        "left" => new Key(Keys.Left),
        "right" => new Key(Keys.Right),
        "up" => new Key(Keys.Up),
        "down" => new Key(Keys.Down),
        "f11" => new Key(Keys.F11),
        _ => throw new FormatException($"Unknown key '{name}' (Escape, Enter, Backspace, Tab, Shift+Tab, Space, Left, Right, Up, Down, F11)."),
    };

    private static Pad PadStep(string name)
    {
        var stick = name.ToLowerInvariant() switch
        {
            "stickleft" => new Microsoft.Xna.Framework.Vector2(-1, 0),
            "stickright" => new Microsoft.Xna.Framework.Vector2(1, 0),
            "stickup" => new Microsoft.Xna.Framework.Vector2(0, 1),
            "stickdown" => new Microsoft.Xna.Framework.Vector2(0, -1),
            _ => Microsoft.Xna.Framework.Vector2.Zero,
        };
        Buttons? button = name.ToLowerInvariant() switch
        {
            "a" => Buttons.A,
            "b" => Buttons.B,
            "lb" => Buttons.LeftShoulder,
            "rb" => Buttons.RightShoulder,
            "up" => Buttons.DPadUp,
            "down" => Buttons.DPadDown,
            "left" => Buttons.DPadLeft,
            "right" => Buttons.DPadRight,
            _ => null,
        };
        if (button == null && stick == Microsoft.Xna.Framework.Vector2.Zero)
            throw new FormatException($"Unknown pad button '{name}' (A, B, LB, RB, Up, Down, Left, Right, StickLeft, StickRight, StickUp, StickDown).");
        return new Pad(new GamePadState(stick, Microsoft.Xna.Framework.Vector2.Zero, 0, 0, button is { } b ? [b] : []));
    }

    private static Scroll ScrollStep(string arg)
    {
        var at = arg.LastIndexOf(':');
        if (at < 0 || !float.TryParse(arg[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"scroll needs NAME:NOTCHES, not '{arg}'.");
        return new Scroll(arg[..at].Trim(), n);
    }

    /// <summary>The topmost visible object with that name or path of names (the last one drawn).</summary>
    public static SceneObject? FindVisible(Screen screen, string name)
    {
        var path = name.Split('/');
        SceneObject? hit = null;
        foreach (var o in screen.DrawOrder())
            if (Matches(o, path)) hit = o;
        return hit;
    }

    private static bool Matches(SceneObject o, string[] path)
    {
        var at = o;
        for (var i = path.Length - 1; i >= 0; i--, at = at.Parent)
            if (at == null || at.Name != path[i]) return false;
        return true;
    }

    /// <summary>Runs due steps; called once per frame with the frame time.</summary>
    /// <param name="key">Presses a key as the keyboard does (with Shift held or not).</param>
    /// <param name="pad">Sets the gamepad's state; a pad step holds its buttons for one frame.</param>
    public void Update(double dt, Screen screen, Pointer input, Action<string> screenshot, Action<string> log,
        Action<Keys, bool>? key = null, Action<GamePadState>? pad = null)
    {
        if (releaseAt is { } r)
        {
            input.Up(r);
            releaseAt = null;
            return;
        }
        if (padHeld)
        {
            pad?.Invoke(default);
            padHeld = false;
            return;
        }
        if (burstLeft > 0)
        {
            input.Down(burstAt);
            input.Up(burstAt);
            if (--burstLeft == 0) Next();
            return;
        }
        stepTime += dt;
        while (index < steps.Count && Error == null)
        {
            switch (steps[index])
            {
                case Wait w:
                    if (stepTime < w.Seconds) return;
                    break;
                case WaitFor f:
                    if ((FindVisible(screen, f.Name) == null) != f.Gone)
                    {
                        if (stepTime >= FindTimeout)
                            Error = $"play: '{f.Name}' did not {(f.Gone ? "go away" : "show")} within {FindTimeout:0} s";
                        return;
                    }
                    break;
                case Click c:
                    var target = FindVisible(screen, c.Name);
                    if (target == null)
                    {
                        waitedFor += dt;
                        if (c.Optional && waitedFor >= OptionalTimeout)
                        {
                            log($"play: no {c.Name} to click; going on");
                            break;
                        }
                        if (waitedFor >= FindTimeout) Error = $"play: no visible object named '{c.Name}' after {FindTimeout:0} s";
                        return;
                    }
                    var at = target.ScreenRect.Center;
                    log($"play: click {c.Name} at {at.X:0},{at.Y:0}");
                    input.Down(at);
                    releaseAt = at; // released on the next frame, so the press shows
                    Next();
                    return;
                case Clicks many:
                    if (FindVisible(screen, many.Name) is not { } first)
                    {
                        waitedFor += dt;
                        if (waitedFor >= FindTimeout) Error = $"play: no visible object named '{many.Name}' after {FindTimeout:0} s";
                        return;
                    }
                    burstAt = first.ScreenRect.Center;
                    burstLeft = many.Count;
                    log($"play: {many.Count} clicks on {many.Name} at {burstAt.X:0},{burstAt.Y:0}");
                    return;
                case TypeText t: input.Type(t.Text); break;
                case Key k: key?.Invoke(k.Name, k.Shift); break;
                case Pad p:
                    pad?.Invoke(p.State);
                    padHeld = true;
                    Next();
                    return; // released on the next frame, so the host sees the press and then the release
                case Scroll s:
                    var view = FindVisible(screen, s.Name);
                    if (view == null)
                    {
                        waitedFor += dt;
                        if (waitedFor >= FindTimeout) Error = $"play: no visible object named '{s.Name}' after {FindTimeout:0} s";
                        return;
                    }
                    input.Wheel(view.ScreenRect.Center, s.Notches);
                    break;
                case Shot shot:
                    screenshot(shot.File);
                    Next();
                    return; // the next steps run after this frame has been drawn and saved
            }
            Next();
        }
    }

    private void Next()
    {
        index++;
        waitedFor = 0;
        stepTime = 0;
    }
}
