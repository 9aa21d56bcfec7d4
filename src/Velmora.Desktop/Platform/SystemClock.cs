/*
 * Serves the game's IClock with the system's local time, read afresh on every access.
 */
using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
