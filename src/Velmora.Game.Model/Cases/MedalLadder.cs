using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The medals for cases opened, read from content/progression.json: the ladder walked in order
/// (cases opened at least, medal picture number, notice name) and the service medal every player gets.
/// </summary>
public sealed class MedalLadder(IReadOnlyList<MedalLadder.Step> steps, MedalLadder.Step service)
{
    public const string File = "progression.json";

    public readonly record struct Step(int Cases, int Medal, string Name);

    public IReadOnlyList<Step> Steps { get; } = steps;
    /// <summary>Its <see cref="Step.Cases"/> is unused: the service medal comes with the first opening.</summary>
    public Step Service { get; } = service;

    /// <summary>A missing or broken file gives no ladder and no service medal (medal -1).</summary>
    public static MedalLadder Parse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return new MedalLadder([], new Step(0, -1, ""));
        var root = doc.RootElement;
        var steps = ContentFiles.Array(root, "medals")
            .Select(e => new Step(ContentFiles.Int(e, "cases"), ContentFiles.Int(e, "medal", -1), ContentFiles.Str(e, "name")))
            .Where(s => s.Medal >= 0).ToList();
        var service = root.TryGetProperty("service", out var s)
            ? new Step(0, ContentFiles.Int(s, "medal", -1), ContentFiles.Str(s, "name")) : new Step(0, -1, "");
        return new MedalLadder(steps, service);
    }
}
