using Velmora.Game.Cases;

namespace Velmora.Game.Menu;

/// <summary>The preview lists of the 31 cases: the pictures each case's preview shows.</summary>
public sealed partial class MainMenu
{
    public List<string> weaps0 = Preview(0);
    public List<string> weaps1 = Preview(1);
    public List<string> weaps2 = Preview(2);
    public List<string> weaps3 = Preview(3);
    public List<string> weaps4 = Preview(4);
    public List<string> weaps5 = Preview(5);
    public List<string> weaps6 = Preview(6);
    public List<string> weaps7 = Preview(7);
    public List<string> weaps8 = Preview(8);
    public List<string> weaps9 = Preview(9);
    public List<string> weaps10 = Preview(10);
    public List<string> weaps11 = Preview(11);
    public List<string> weaps12 = Preview(12);
    public List<string> weaps13 = Preview(13);
    public List<string> weaps14 = Preview(14);
    public List<string> weaps15 = Preview(15);
    public List<string> weaps16 = Preview(16);
    public List<string> weaps17 = Preview(17);
    public List<string> weaps18 = Preview(18);
    public List<string> weaps19 = Preview(19);
    public List<string> weaps20 = Preview(20);
    public List<string> weaps21 = Preview(21);
    public List<string> weaps22 = Preview(22);
    public List<string> weaps23 = Preview(23);
    public List<string> weaps24 = Preview(24);
    public List<string> weaps25 = Preview(25);
    public List<string> weaps26 = Preview(26);
    public List<string> weaps27 = Preview(27);
    public List<string> weaps28 = Preview(28);
    public List<string> weaps29 = Preview(29);
    public List<string> weaps30 = Preview(30);

    private static List<string> Preview(int id) => [.. CaseData.Shipped(out _)[id].Preview];

    /// <summary>The preview list of a case id, or null outside 0..30.</summary>
    public List<string>? Weaps(int id) => id switch
    {
        0 => weaps0,
        1 => weaps1,
        2 => weaps2,
        3 => weaps3,
        4 => weaps4,
        5 => weaps5,
        6 => weaps6,
        7 => weaps7,
        8 => weaps8,
        9 => weaps9,
        10 => weaps10,
        11 => weaps11,
        12 => weaps12,
        13 => weaps13,
        14 => weaps14,
        15 => weaps15,
        16 => weaps16,
        17 => weaps17,
        18 => weaps18,
        19 => weaps19,
        20 => weaps20,
        21 => weaps21,
        22 => weaps22,
        23 => weaps23,
        24 => weaps24,
        25 => weaps25,
        26 => weaps26,
        27 => weaps27,
        28 => weaps28,
        29 => weaps29,
        30 => weaps30,
        _ => null,
    };
}
