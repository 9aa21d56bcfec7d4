using System.Collections;
using Velmora.Game.Platform;

namespace Velmora.Game.Progression;

/// <summary>The game-services player, for platforms that expose one.</summary>
public interface IPlayerProfile
{
    string PlayerId { get; }
    string PlayerName { get; }
    /// <summary>The player's picture as a sprite name; null while it is not ready yet.</summary>
    string? PlayerPicture { get; }
}

/// <summary>One achievement as the platform keeps it.</summary>
public sealed record AchievementState(string Id, double Progress);

/// <summary>One leaderboard line.</summary>
public sealed record LeaderboardRow(int Rank, string PlayerId, string Name, long Score);

/// <summary>
/// A game-services platform without screens of its own: it hands its achievements and
/// leaderboard to the game, which draws them in its own screen tree.
/// </summary>
public interface IServiceScreens
{
    IServiceScreenHost? ScreenHost { get; set; }
}

public interface IServiceScreenHost
{
    /// <summary>Runs a routine of the platform's on the game's scheduler, where its replies are waited on.</summary>
    Routine Run(IEnumerator routine);
    void ShowAchievements(IReadOnlyList<AchievementState> achievements);
    /// <summary>The game's one board (the achievements' count), best first.</summary>
    void ShowLeaderboard(IReadOnlyList<LeaderboardRow> rows);
    /// <summary>The platform could not fetch what a screen shows.</summary>
    void ShowUnavailable();
}
