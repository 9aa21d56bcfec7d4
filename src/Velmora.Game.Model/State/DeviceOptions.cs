using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.State;

/// <summary>
/// The player's choices for this device (sort order, volumes, reduce motion, the window, ...). They
/// live in the settings store like every other key, but the store is emptied at every start, so they
/// are also written to a file of their own in the data folder and put back right after that clearing.
/// The player record never carries them: another device keeps its own.
/// </summary>
public sealed class DeviceOptions(GamePlatform platform)
{
    public const string FileName = "options.json";

    /// <summary>Every option and its default: an option not set plays as the game always has.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        [Keys.SortOrder] = 0,
        [Keys.FavouritesFirst] = 0,
        [Keys.FastOpening] = 0,
        [Keys.ReduceMotion] = 0,
        [Keys.MasterVolume] = 100,
        [Keys.EffectsVolume] = 100,
        [Keys.Fullscreen] = 0,
        [Keys.WindowBounds] = "",
    };

    private SettingsStore Store => platform.Settings;

    /// <summary>Called when an option changes (the host applies volume, the window, ...).</summary>
    public event Action<string>? Changed;

    /// <summary>Puts the options of the file into the store; a missing or broken file leaves the defaults.</summary>
    public void Restore()
    {
        foreach (var (key, value) in Defaults) Put(key, value);
        if (platform.Data.Read(FileName) is not { } text) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Defaults.TryGetValue(p.Name, out var fallback)) continue;
                if (fallback is int && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) && Allowed(p.Name, i)) Store.SetInt(p.Name, i);
                else if (fallback is string && p.Value.ValueKind == JsonValueKind.String) Store.SetString(p.Name, p.Value.GetString()!);
            }
        }
        catch (JsonException) { platform.Log.Write("Options: " + FileName + " is not readable; the defaults apply"); }
    }

    /// <summary>A value the game itself could have written (a hand-edited file may hold anything).</summary>
    private static bool Allowed(string key, int value) => key switch
    {
        Keys.SortOrder => value is >= Items.GridOrder.Oldest and <= Items.GridOrder.ByTier,
        Keys.MasterVolume or Keys.EffectsVolume => value is >= 0 and <= 100,
        _ => value is 0 or 1,
    };

    /// <summary>
    /// How loud a sound plays, 0 to 1: the master volume, and for the game's effects (everything but the
    /// interface's clicks) the effects volume as well.
    /// </summary>
    public float Volume(bool effect) =>
        Math.Clamp(GetInt(Keys.MasterVolume), 0, 100) / 100f * (effect ? Math.Clamp(GetInt(Keys.EffectsVolume), 0, 100) / 100f : 1f);

    public int GetInt(string key) => Store.GetInt(key, Defaults[key] is int d ? d : 0);
    public bool GetFlag(string key) => GetInt(key) != 0;
    public string GetString(string key) => Store.GetString(key);

    public void Set(string key, int value) => Change(key, () => Store.SetInt(key, value), Store.GetInt(key) != value || !Store.HasKey(key));
    public void Set(string key, bool value) => Set(key, value ? 1 : 0);
    public void Set(string key, string value) => Change(key, () => Store.SetString(key, value), Store.GetString(key) != value);

    private void Change(string key, Action write, bool differs)
    {
        if (!Defaults.ContainsKey(key)) throw new ArgumentException("not a device option: " + key, nameof(key));
        if (!differs) return;
        write();
        Save();
        Changed?.Invoke(key);
    }

    private void Put(string key, object value)
    {
        if (value is int i) Store.SetInt(key, i); else Store.SetString(key, (string)value);
    }

    private void Save()
    {
        var values = Defaults.ToDictionary(d => d.Key, d => d.Value is int ? (object)GetInt(d.Key) : GetString(d.Key));
        try { platform.Data.Replace(FileName, JsonSerializer.Serialize(values)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { platform.Log.Write("Options: cannot write " + FileName + ": " + e.Message); }
    }
}
