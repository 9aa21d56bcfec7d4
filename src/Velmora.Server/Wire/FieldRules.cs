using System.Globalization;
using Velmora.Protocol;

namespace Velmora.Server.Wire;

/// <summary>What a field must hold; a field that breaks a rule refuses the request with a reason naming it.</summary>
internal static class FieldRules
{
    private const int MaxIdLength = 256;

    /// <summary>The account id (may be empty: each endpoint says what an empty one means).</summary>
    public static string Id(FormBody form) => Name(form, Field.Id);

    /// <summary>A short name: an id, a board, an achievement, a player's name.</summary>
    public static string Name(FormBody form, string field)
    {
        var v = form.Required(field);
        if (v.Length > MaxIdLength) throw new BadRequest(400, $"The field {field} is longer than {MaxIdLength} characters.");
        NoControl(v, field);
        return v;
    }

    public static void NoControl(string v, string field)
    {
        foreach (var ch in v)
            if (char.IsControl(ch)) throw new BadRequest(400, $"The field {field} holds a control character.");
    }

    public static int Int(string v, string field) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new BadRequest(400, $"The field {field} is not a whole number.");

    public static long Long(string v, string field) =>
        long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new BadRequest(400, $"The field {field} is not a whole number.");

    public static double Number(string v, string field) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n)
            ? n : throw new BadRequest(400, $"The field {field} is not a number.");

    /// <summary>A whole number within bounds.</summary>
    public static long Whole(string v, string field, long min, long max) =>
        long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new BadRequest(400, $"The field {field} must be a whole number from {min} to {max}.");

    /// <summary>One of a few words.</summary>
    public static string Known(string v, string field, IReadOnlyList<string> known) =>
        known.Contains(v) ? v : throw new BadRequest(400, $"The field {field} must be one of {string.Join(", ", known)}.");
}
