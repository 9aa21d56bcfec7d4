using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Desktop.Platform;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Desktop.Services;

/// <summary>
/// The desktop's game-services platform: a local profile (player id and name, kept in the user's
/// config folder) whose achievements and leaderboard live on our backend. Its screens are drawn
/// by the game itself.
/// </summary>
public static class DesktopGameServices
{
    public const string ProfileFile = "game-services-profile.json";

    public static IGameServices Create(ILog log, IHttp http, GameConfig config)
    {
        var profile = LocalProfile.LoadOrCreate(Path.Combine(UserFolders.Config, ProfileFile), Environment.UserName);
        log.Write($"Game services: local profile {profile.Name}");
        return new BackendGameServices(http, config, log, profile.Id, profile.Name);
    }
}

/// <summary>The local player: made once, then read back the same at every start.</summary>
public sealed record LocalProfile(string Id, string Name)
{
    private const int MaxName = 64;

    public static LocalProfile LoadOrCreate(string path, string? userName)
    {
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<ProfileJson>(File.ReadAllText(path)) is { } j && Valid(j.Id) && j.Name is { Length: > 0 })
                return new LocalProfile(j.Id!, Clean(j.Name));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (JsonException) { }

        var made = new LocalProfile("local-" + Guid.NewGuid().ToString("N"), Clean(userName));
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new ProfileJson { Id = made.Id, Name = made.Name }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return made;
    }

    private static bool Valid(string? id) => id is { Length: >= 8 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>A printable name of sensible length; the login name "root" or nothing becomes "Player".</summary>
    private static string Clean(string? name)
    {
        var s = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (s.Length == 0 || s == "root") return "Player";
        return s.Length > MaxName ? s[..MaxName] : s;
    }

    private sealed class ProfileJson
    {
        [JsonPropertyName("id")] public string? Id { get; set; }
        [JsonPropertyName("name")] public string? Name { get; set; }
    }
}
