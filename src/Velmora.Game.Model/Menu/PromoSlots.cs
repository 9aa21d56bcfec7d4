using Velmora.Game.Platform;

namespace Velmora.Game.Menu;

/// <summary>The promo code slots (content/promo.json), in the order they are asked.</summary>
public sealed class PromoSlots(IReadOnlyList<PromoSlots.Slot> slots)
{
    public const string File = "promo.json";

    /// <param name="Routine">The menu's routine that asks this slot.</param>
    /// <param name="Value">The slot as the backend names it, sent exactly as written.</param>
    public readonly record struct Slot(string Routine, string Value, int Coins);

    public IReadOnlyList<Slot> Slots { get; } = slots;

    /// <summary>A missing or broken file gives no slots: every code is then unknown.</summary>
    public static PromoSlots Parse(Func<string, string?> read, out string? error)
    {
        using var doc = ContentFiles.Open(read, File, out error);
        if (doc == null) return new PromoSlots([]);
        return new PromoSlots([.. ContentFiles.Array(doc.RootElement, "slots")
            .Select(e => new Slot(ContentFiles.Str(e, "routine"), ContentFiles.Str(e, "slot"), ContentFiles.Int(e, "coins")))
            .Where(s => s.Value.Length > 0)]);
    }
}
