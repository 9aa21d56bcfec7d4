using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Game.State;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The window's place on the desktop as the player left it: size and position come back at the next
/// start (unless --size is given), and fullscreen follows the device option (the settings switch and F11).
/// </summary>
public sealed class WindowPlace
{
    public const int MinWidth = 640, MinHeight = 360;

    private readonly Microsoft.Xna.Framework.Game game;
    private readonly GraphicsDeviceManager graphics;
    private readonly DeviceOptions options;

    public WindowPlace(Microsoft.Xna.Framework.Game game, GraphicsDeviceManager graphics, DeviceOptions options, bool sizeGiven)
    {
        (this.game, this.graphics, this.options) = (game, graphics, options);
        if (!sizeGiven && Parse(options.GetString(Keys.WindowBounds)) is { } b)
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            if (OnSomeDisplay(b.Location)) game.Window.Position = b.Location;
        }
        ApplyFullscreen();
        // Remembered when the game ends (and before going fullscreen), not on every step of a drag: each
        // keeping is a write to the disk.
        options.Changed += key => { if (key == Keys.Fullscreen) ApplyFullscreen(); };
    }

    public void ToggleFullscreen() => options.Set(Keys.Fullscreen, !options.GetFlag(Keys.Fullscreen));

    private void ApplyFullscreen()
    {
        var wanted = options.GetFlag(Keys.Fullscreen);
        if (graphics.IsFullScreen == wanted) return;
        if (wanted) Remember();
        // A borderless window over the desktop: no mode switch, so leaving it is quick and safe.
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = wanted;
        if (!wanted && Parse(options.GetString(Keys.WindowBounds)) is { } b)
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
        }
        graphics.ApplyChanges();
    }

    /// <summary>Keeps the window's size and position (not while fullscreen: that is the display's).</summary>
    public void Remember()
    {
        if (graphics.IsFullScreen) return;
        var size = game.Window.ClientBounds;
        var at = game.Window.Position;
        if (size.Width < MinWidth || size.Height < MinHeight) return;
        options.Set(Keys.WindowBounds, string.Join(",", new[] { at.X, at.Y, size.Width, size.Height }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>"x,y,w,h" with a size the window can take; anything else is ignored.</summary>
    public static Rectangle? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (v[2] < MinWidth || v[3] < MinHeight || v[2] > 16384 || v[3] > 16384) return null;
        return new Rectangle(v[0], v[1], v[2], v[3]);
    }

    private static bool OnSomeDisplay(Point p)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return p.X > -MinWidth / 2 && p.Y >= 0 && p.X < mode.Width - 64 && p.Y < mode.Height - 64;
    }
}
