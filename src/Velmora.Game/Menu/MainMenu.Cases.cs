/*
 * Gives each menu its own copy of the preview pictures of cases 0 to 30. The field initializers
 * fill the lists through Preview while the menu is being constructed, and Weaps later picks one by
 * case id. Weaps returns the field's current list itself, so a caller that edits it changes what
 * later callers see.
 */
using Velmora.Game.Cases;

namespace Velmora.Game.Menu;

/// <summary>The preview lists of the 31 cases: the pictures each case's preview shows.</summary>
public sealed partial class MainMenu
{
    /// <summary>
    /// Initializers run before any constructor or start-up body, so world.Content.Cases must
    /// already be filled when the menu is created.
    /// </summary>
    public List<string> weaps0 = Preview(world, 0);
    public List<string> weaps1 = Preview(world, 1);
    public List<string> weaps2 = Preview(world, 2);
    public List<string> weaps3 = Preview(world, 3);
    public List<string> weaps4 = Preview(world, 4);
    public List<string> weaps5 = Preview(world, 5);
    public List<string> weaps6 = Preview(world, 6);
    public List<string> weaps7 = Preview(world, 7);
    public List<string> weaps8 = Preview(world, 8);
    public List<string> weaps9 = Preview(world, 9);
    public List<string> weaps10 = Preview(world, 10);
    public List<string> weaps11 = Preview(world, 11);
    public List<string> weaps12 = Preview(world, 12);
    public List<string> weaps13 = Preview(world, 13);
    public List<string> weaps14 = Preview(world, 14);
    public List<string> weaps15 = Preview(world, 15);
    public List<string> weaps16 = Preview(world, 16);
    public List<string> weaps17 = Preview(world, 17);
    public List<string> weaps18 = Preview(world, 18);
    public List<string> weaps19 = Preview(world, 19);
    public List<string> weaps20 = Preview(world, 20);
    public List<string> weaps21 = Preview(world, 21);
    public List<string> weaps22 = Preview(world, 22);
    public List<string> weaps23 = Preview(world, 23);
    public List<string> weaps24 = Preview(world, 24);
    public List<string> weaps25 = Preview(world, 25);
    public List<string> weaps26 = Preview(world, 26);
    public List<string> weaps27 = Preview(world, 27);
    public List<string> weaps28 = Preview(world, 28);
    public List<string> weaps29 = Preview(world, 29);
    /// <summary>
    /// The highest id. Another case needs both a field here and an arm in Weaps; without the arm,
    /// Weaps(31) falls to the default and gives null.
    /// </summary>
    public List<string> weaps30 = Preview(world, 30);

    /// <summary>
    /// Static because a field initializer cannot call an instance method. The spread builds a new
    /// list, so adding or removing names in a weaps list leaves the case's own Preview as it was.
    /// </summary>
    private static List<string> Preview(GameWorld world, int id) => [.. world.Content.Cases[id].Preview];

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
