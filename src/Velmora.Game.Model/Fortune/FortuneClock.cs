using System.Globalization;

namespace Velmora.Game.Fortune;

/// <summary>The wheel's three-hour wait, read with the backend's clock, and how the waiting plate words it.</summary>
public static class FortuneClock
{
    public static readonly TimeSpan Wait = TimeSpan.FromHours(3);

    /// <summary>The backend's date-and-time text as the game reads it, in any culture.</summary>
    public static bool TryServerDate(string text, out DateTime at) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);

    /// <summary>The waiting message for the time since the last spin (under three hours; a negative time is a clock set back).</summary>
    public static string WaitingId(TimeSpan elapsed) =>
        elapsed < TimeSpan.Zero ? "fortuneWaitLong"
            : elapsed < TimeSpan.FromHours(1) ? "fortune3h" : elapsed < TimeSpan.FromHours(2) ? "fortune2h" : "fortune1h";

    /// <summary>A countdown as hours, minutes and seconds; the hours run past 24.</summary>
    public static string ClockText(TimeSpan left)
    {
        var s = (long)Math.Ceiling(Math.Max(0, left.TotalSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:D2}:{s % 60:D2}");
    }
}
