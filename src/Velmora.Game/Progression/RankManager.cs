using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Progression;

/// <summary>
/// Ranks and experience: the 18-rank ladder, the promotion check after every experience grant and
/// the profile's emblem, rank name and progress bar. The sign-in half lives in its own partial file.
/// </summary>
public sealed partial class RankManager(GameWorld world) : Controller(world)
{
    public static RankManager rankManager = null!;

    /// <summary>The ladder's name of rank 1 to 18 (the text table's "rank1" to "rank18").</summary>
    public static string RankName(int rank) => LokalizationManager.TextOf("rank" + rank.ToString(CultureInfo.InvariantCulture));

    public Label? rank, process;
    public Image? rankim, progressim;
    /// <summary>The emblems "1" to "18" of "RanksIco/".</summary>
    public SpriteFolder ranks = SpriteFolder.Ranks();
    /// <summary>Surplus experience of the last promotion.</summary>
    public int raznica;

    // Game-services achievement of each promotion (settings): achiv1 is reaching rank 2, achiv17 rank 18.
    public string achiv1 = "", achiv2 = "", achiv3 = "", achiv4 = "", achiv5 = "", achiv6 = "", achiv7 = "", achiv8 = "",
        achiv9 = "", achiv10 = "", achiv11 = "", achiv12 = "", achiv13 = "", achiv14 = "", achiv15 = "", achiv16 = "",
        achiv17 = "";
}
