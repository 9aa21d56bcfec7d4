using System.Globalization;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Server.Admin;

/// <summary>
/// `give ACCOUNT [--coins N] [--items N [--tier T]]`: coins and catalogue items added to a stored record through the
/// game's own record reader and writer, so what the game reads back is a record it could have written itself.
/// </summary>
internal sealed record TestPlayer(int Coins, int Items, int? Tier)
{
    /// <summary>More would pass the backend's record limit long before it helps a tester.</summary>
    public const int MaxItems = 100_000;

    private static readonly string[] TierNames = ["Common", "Uncommon", "Rare", "Epic", "Legendary", "Arcane"];

    public static TestPlayer Parse(IReadOnlyList<string> args)
    {
        const string usage = "give ACCOUNT [--coins N] [--items N [--tier T]]";
        if (args.Count < 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new AdminError($"give: name the account: {usage}");
        int? coins = null, items = null, tier = null;
        for (var i = 2; i < args.Count; i += 2)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new AdminError($"give: {args[i]} needs a value: {usage}");
            switch (args[i])
            {
                case "--coins" when coins == null: coins = AdminCommands.Number(value, "number of coins", 0); break;
                case "--items" when items == null: items = AdminCommands.Number(value, "number of items", 0); break;
                case "--tier" when tier == null: tier = TierOf(value); break;
                default: throw new AdminError($"give: unexpected {args[i]}: {usage}");
            }
        }
        if ((coins ?? 0) == 0 && (items ?? 0) == 0) throw new AdminError($"give: say what to give (at least one coin or item): {usage}");
        if (items > MaxItems) throw new AdminError($"give: at most {MaxItems} items at a time.");
        if (tier != null && items == null) throw new AdminError("give: --tier goes with --items.");
        return new(coins ?? 0, items ?? 0, tier);
    }

    private static int TierOf(string value)
    {
        var i = Array.FindIndex(TierNames, n => n.Equals(value, StringComparison.OrdinalIgnoreCase));
        if (i < 0) i = Tiers.Index(value.ToLowerInvariant());
        return i >= 0 ? i : throw new AdminError($"give: no tier {value} (there are {string.Join(", ", TierNames)}).");
    }

    /// <summary>The stored record with the coins and items added; refused when the game could not read the record.</summary>
    public (string Save, int Coins) ApplyTo(string stored)
    {
        // A player who signed in and has not saved yet holds an empty record: the game starts such a player from the
        // record's defaults, so the gift starts from them too.
        var record = stored.Length == 0 ? new SaveData()
            : SaveData.FromJson(stored) ?? throw new AdminError("give: the account's record is not one the game can read.");
        var coins = (long)record.money + Coins;
        if (coins > int.MaxValue) throw new AdminError($"give: the player would hold more than {int.MaxValue} coins.");
        if (Items > 0)
        {
            // The items a case or the shop can give: every catalogue entry of a tier, withdrawn ones aside.
            var pool = Catalogue.Parse(ContentFiles.Read, out var error).Entries
                .Where(k => !k.Bought && Tiers.Index(k.Type) is var t && t >= 0 && (Tier == null || t == Tier)).ToList();
            if (pool.Count == 0) throw new AdminError($"give: the catalogue has no such items{(error != null ? $" ({error})" : "")}.");
            if (record.shopList.Count + Items > MaxItems) throw new AdminError($"give: the inventory would hold more than {MaxItems} items.");
            for (var i = 0; i < Items; i++)
            {
                var k = pool[i % pool.Count];
                record.shopList.Add(new InvWeapon(k.Sprite, record.shopList.Count, k.Type, k.Name, Sale.Stored(k.Price, false), false));
            }
        }
        record.money = (int)coins;
        return (record.ToJson(), record.money);
    }

    public override string ToString() => string.Join(", ", new[]
    {
        Coins > 0 ? string.Create(CultureInfo.InvariantCulture, $"{Coins} coins") : null,
        Items > 0 ? string.Create(CultureInfo.InvariantCulture, $"{Items} {(Tier is { } t ? TierNames[t] + " " : "")}items") : null,
    }.Where(x => x != null)) + " given";
}
