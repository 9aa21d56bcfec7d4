using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Hosting;

/// <summary>The pieces made elsewhere in this project, plugged in one line each.</summary>
public static class Wiring
{
    public static ISpriteSource Sprites(DownloadedPictures downloaded) => new Art.ArtBookSprites(downloaded);

    /// <summary>
    /// The pictures drawn ahead in idle time, so that no screen waits for its art: all but the items' own.
    /// Those (one per catalogue item, three quarters of all the pixels) are drawn when a screen first
    /// shows them, so a player's memory holds the items they have seen rather than the whole catalogue.
    /// </summary>
    public static IReadOnlyList<string> SpriteNames() => Art.ArtBook.Names(items: false);

    public static ISoundSource Sounds() => new Sound.SoundBookSounds();

    public static IGameServices GameServices(ILog log, IHttp http, GameConfig config) => Services.DesktopGameServices.Create(log, http, config);
}
