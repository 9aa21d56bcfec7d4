using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

/// <summary>
/// A minimal local game-services profile: signing in always works, reports are accepted and
/// kept nowhere, and the achievement and leaderboard screens are not available on the desktop.
/// </summary>
public sealed class LocalGameServices(ILog log) : IGameServices
{
    public bool SignedIn { get; private set; }

    public void SignIn(Action<bool> done)
    {
        SignedIn = true;
        done(true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null) => done?.Invoke(SignedIn);
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(SignedIn);
    public void ShowAchievements() => log.Write("Game services: achievements are not available here");
    public void ShowLeaderboard() => log.Write("Game services: the leaderboard is not available here");
}
