using System.Globalization;

namespace Velmora.Game.Items;

/// <summary>A name as the search sees it, with the answer to the last query asked of it.</summary>
internal sealed class SearchKey(string name)
{
    public readonly string Name = name;
    public readonly string Lower = name.ToLower(CultureInfo.CurrentCulture);
    public int Stamp;
    public bool Match;
}
