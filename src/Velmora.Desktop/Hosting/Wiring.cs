using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Hosting;

/// <summary>The pieces made elsewhere in this project, plugged in one line each.</summary>
public static class Wiring
{
    public static ISpriteSource Sprites(DownloadedPictures downloaded) => new Art.ArtBookSprites(downloaded);

    /// <summary>
    /// The pictures drawn ahead in idle time, so that no screen waits for its art: every picture but the
    /// items' own first, then the items' (three quarters of all the pixels), which the window draws ahead
    /// only while its first atlas page has room.
    /// </summary>
    public static IEnumerable<string> SpriteNames() => Art.ArtBook.Names(items: false).Concat(Art.ArtBook.ItemNames());

    /// <summary>Draws the pictures a screen shows, ahead of its first frame (on any thread).</summary>
    public static void DrawShown(Screen screen) => Art.ArtBook.DrawShown(screen);

    public static ISoundSource Sounds() => new Sound.SoundBookSounds();

    public static IGameServices GameServices(ILog log, IHttp http, GameConfig config) => Services.DesktopGameServices.Create(log, http, config);
}
