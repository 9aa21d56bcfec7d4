using Velmora.Game.I18n;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>The case screens' nine-language messages (in the order of <see cref="Items.Languages.Nine"/>) and the rule that picks one.</summary>
public static class CaseTexts
{
    public static readonly string[] NoMoney =
    [
        "You have not enough coins!", "У вас нехватает монет!", "Sie haben nicht genug Münzen!",
        "Vous n'avez pas assez de pièces!", "¡No tienes suficientes monedas!", "Você não tem moedas suficientes!",
        "你没有足够的硬币！", "あなたは十分なコインがありません！", "당신은 동전이 충분하지 않습니다!",
    ];

    public static readonly string[] MedalPrefix =
    [
        "Congratulations! You got ", "Поздравляем! Вы получили ", "Herzlichen Glückwunsch! Sie haben ",
        "Félicitations\u202F! Vous avez reçu ", "¡Felicidades! Usted tiene ", "Parabéns!!!! Você recebeu ",
        "恭喜！ 你有 ", "おめでとう! あなたは ", "축하합니다! 너는 얻었다 ",
    ];

    /// <summary>Index of a language value ("Russian", ...) in <see cref="Items.Languages.Nine"/>, or -1.</summary>
    public static int IndexOf(string? language) => Array.IndexOf(Items.Languages.Nine, language ?? "");

    /// <summary>
    /// The message rule: the stored Language when present, else the system language. A stored value
    /// outside the nine gives null (the label keeps its text), unless <paramref name="unknownToSystem"/>.
    /// </summary>
    public static string? Pick(SettingsStore prefs, IDevice device, string[] texts, bool unknownToSystem = false)
    {
        var language = unknownToSystem ? MessageRule.PickOrSystem(prefs, device) : MessageRule.Pick(prefs, device);
        return language == null ? null : texts[Math.Max(0, IndexOf(language))];
    }
}
