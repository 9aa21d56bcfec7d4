using System.Text.Json;

namespace Velmora.Game.Platform;

/// <summary>
/// The one reader of the game's content files (embedded as "content/&lt;file&gt;"): the game's
/// tables and the desktop's picture hints both come through here, with the same JSON options.
/// </summary>
public static class ContentFiles
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The text of an embedded content file, or null when the build lacks it.</summary>
    public static string? Read(string file)
    {
        using var stream = typeof(ContentFiles).Assembly.GetManifestResourceStream("content/" + file);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The text of a file the build must hold.</summary>
    public static string Require(string file) =>
        Read(file) ?? throw new InvalidOperationException("content/" + file + " is not embedded");

    /// <summary>
    /// Parses one file of <paramref name="read"/>; null with the reason in <paramref name="error"/>
    /// when it is missing or not JSON.
    /// </summary>
    public static JsonDocument? Open(Func<string, string?> read, string file, out string? error)
    {
        error = null;
        if (read(file) is not { } text) { error = "content/" + file + " is not embedded"; return null; }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            error = "content/" + file + " is not valid JSON: " + ex.Message;
            return null;
        }
    }

    public static string Str(JsonElement e, string name, string fallback = "") =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public static int Int(JsonElement e, string name, int fallback = 0) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public static bool Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>The elements of an array member; none when it is missing or not an array.</summary>
    public static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? Elements(v) : [];

    /// <summary>The elements of an array; none for anything else.</summary>
    public static IEnumerable<JsonElement> Elements(JsonElement v) => v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

    /// <summary>The non-empty strings of an array member.</summary>
    public static List<string> Strings(JsonElement e, string name) =>
        [.. Array(e, name).Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).Where(s => s.Length > 0)];

    /// <summary>Inclusive ranges written as two-number arrays; malformed pairs are skipped.</summary>
    public static List<(int From, int To)> Ranges(IEnumerable<JsonElement> pairs) =>
        [.. pairs.Where(p => p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2 && IsInt(p[0]) && IsInt(p[1]))
            .Select(p => (p[0].GetInt32(), p[1].GetInt32()))];

    private static bool IsInt(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _);
}
