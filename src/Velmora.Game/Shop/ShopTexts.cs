/*
 * Maps a language's English name to the shop's wording: dialog captions, purchase and shortage
 * notices, and the filter's caption. The tables share the same nine keys, so a new language needs
 * an entry in each. A purchase suffix starts with the bracket that closes the quantity: name X,
 * quantity 2 and total 500 give "X (2) has bought for 500".
 */
namespace Velmora.Game.Shop;

/// <summary>The shop's texts in the nine languages.</summary>
public static class ShopTexts
{
    /// <summary>
    /// Both captions sit in one value, so a language cannot have one without the other. Keys match
    /// by exact case: "english" finds nothing.
    /// </summary>
    public static readonly Dictionary<string, (string Buy, string Cancel)> Captions = new()
    {
        ["English"] = ("Buy", "Cancel"),
        ["Russian"] = ("Купить", "Отмена"),
        ["German"] = ("Zu kaufen", "Abbrechen"),
        ["French"] = ("Acheter", "Annuler"),
        ["Spanish"] = ("Para comprar", "Cancelar"),
        ["Portuguese"] = ("Comprar", "Cancelar"),
        ["Chinese"] = ("要买", "消除"),
        ["Japanese"] = ("購入する", "キャンセル"),
        ["Korean"] = ("구매하기", "취소"),
    };

    /// <summary>Joined as name, " (", quantity, suffix, total.</summary>
    public static readonly Dictionary<string, string> PurchaseSuffix = new()
    {
        ["English"] = ") has bought for ",
        ["Russian"] = ") куплен за ",
        ["German"] = ") gekauft für ",
        ["French"] = ") acheté pour ",
        ["Spanish"] = ") comprado por ",
        ["Portuguese"] = ") comprado por ",
        ["Chinese"] = ") 买了 ",
        ["Japanese"] = ") 買いました ",
        ["Korean"] = ") 구입 한 ",
    };

    /// <summary>
    /// Whole sentences with their own punctuation; unlike the purchase suffix, nothing is joined to
    /// them.
    /// </summary>
    public static readonly Dictionary<string, string> Shortage = new()
    {
        ["English"] = "You have not enough coins!",
        ["Russian"] = "У вас нехватает монет!",
        ["German"] = "Sie haben nicht genug Münzen!",
        ["French"] = "Vous n'avez pas assez de pièces!",
        ["Spanish"] = "¡No tienes suficientes monedas!",
        ["Portuguese"] = "Você não tem moedas suficientes!",
        ["Chinese"] = "你没有足够的硬币！",
        ["Japanese"] = "あなたは十分なコインがありません！",
        ["Korean"] = "당신은 동전이 충분하지 않습니다!",
    };

    /// <summary>The "show all" caption of the filter.</summary>
    public static readonly Dictionary<string, string> ShowAll = new()
    {
        ["Russian"] = "Показать все",
        ["English"] = "Show All",
        ["Chinese"] = "显示全部",
        ["Korean"] = "모두 보이기",
        ["Japanese"] = "すべて表示",
        ["German"] = "Alles zeigen",
        ["French"] = "Montrer tout",
        ["Spanish"] = "Mostrar todo",
        ["Portuguese"] = "Mostrar tudo",
    };
}
