using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>
/// Which of the nine languages an item message is shown in: the stored "Language" when it is one of
/// them, else the system language, else English (the game's message rule).
/// </summary>
public static class Languages
{
    /// <summary>The order of the text tables below.</summary>
    public static readonly string[] Nine = ["English", "Russian", "German", "French", "Spanish", "Portuguese", "Chinese", "Japanese", "Korean"];

    /// <summary>"NAME has sold for PRICE": the middle of the sale notice, for the inventory and the drop screen alike.</summary>
    public static readonly string[] SoldFor =
        [" has sold for ", " продан за ", " verkauft für ", " vendu pour ", " vendido por ", " vendido por ", " 成功售罄 ", " 販売に成功しました ", " 성공적으로 판매 된 "];

    public static string Pick(SettingsStore prefs, IDevice device) => MessageRule.PickOrSystem(prefs, device);

    /// <summary>Picks a text from a table in the order of <see cref="Nine"/>.</summary>
    public static string Text(SettingsStore prefs, IDevice device, string[] byLanguage) =>
        byLanguage[Math.Max(0, Array.IndexOf(Nine, Pick(prefs, device)))];

    /// <summary>English or Russian, for messages that exist only in those two.</summary>
    public static bool Russian(SettingsStore prefs, IDevice device)
    {
        if (prefs.HasKey(Keys.Language))
        {
            var l = prefs.GetString(Keys.Language);
            if (l == "Russian") return true;
            if (l == "English") return false;
        }
        return MessageRule.FromSystem(device) == "Russian";
    }
}
