namespace Velmora.Game.Platform;

/// <summary>Local date and time. Game code reads the time only through this.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>A clock that moves only when told to, for tests.</summary>
public sealed class VirtualClock(DateTime start) : IClock
{
    public VirtualClock() : this(new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local)) { }
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
