using Velmora.Game.Platform;

namespace Velmora.Game;

/// <summary>
/// A screen controller. The world calls every controller's <see cref="Awake"/> (registration,
/// nothing read from the store), then every controller's <see cref="Start"/>.
/// </summary>
public abstract class Controller(GameWorld world)
{
    public GameWorld World { get; } = world;
    protected GamePlatform Platform => World.Platform;
    protected SettingsStore Prefs => World.Platform.Settings;
    protected State.Wallet Wallet => World.Wallet;
    protected Scheduler Scheduler => World.Scheduler;
    protected void Log(string line) => World.Platform.Log.Write(line);

    public virtual void Awake() { }
    public virtual void Start() { }
}
