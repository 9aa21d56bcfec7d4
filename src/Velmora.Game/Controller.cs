using Velmora.Game.Platform;

namespace Velmora.Game;

/// <summary>
/// A screen controller. The world registers every controller in its static field first, then calls
/// every controller's <see cref="Awake"/> (nothing read from the store yet), then every
/// controller's <see cref="Start"/>. A constructor only keeps the world.
/// </summary>
public abstract class Controller(GameWorld world)
{
    public GameWorld World { get; } = world;
    protected GamePlatform Platform => World.Platform;
    protected SettingsStore Prefs => World.Platform.Settings;
    protected State.Wallet Wallet => World.Wallet;
    protected Scheduler Scheduler => World.Scheduler;
    protected Dialogs Dialogs => World.Dialogs;
    protected void Log(string line) => World.Platform.Log.Write(line);

    /// <summary>A text of the text table by the message rule; null when a stored language is none of the nine.</summary>
    protected string? Say(string id) => World.Content.Texts.Say(id, Prefs, Platform.Device);
    /// <summary>A text of the text table where an unknown stored language means the system one.</summary>
    protected string SayOrSystem(string id) => World.Content.Texts.SayOrSystem(id, Prefs, Platform.Device);
    /// <summary><see cref="SayOrSystem(string)"/> with its "{0}", "{1}" … filled in.</summary>
    protected string SayOrSystem(string id, params object[] args) => World.Content.Texts.SayOrSystem(id, Prefs, Platform.Device, args);
    /// <summary>A text in the language the labels show (<see cref="I18n.LokalizationManager.TextOf"/>).</summary>
    protected static string ShownTextOf(string id) => I18n.LokalizationManager.TextOf(id);

    public virtual void Awake() { }
    public virtual void Start() { }
    /// <summary>The game is ending (the window closes or the host quits).</summary>
    public virtual void OnApplicationQuit() { }
    /// <summary>The window has gained (true) or lost (false) the player's focus.</summary>
    public virtual void OnApplicationFocus(bool focused) { }
}
