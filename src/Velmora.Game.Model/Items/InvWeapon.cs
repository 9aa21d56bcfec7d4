using System.Text.Json.Serialization;

namespace Velmora.Game.Items;

/// <summary>One owned item. Its identity is <see cref="SpriteName"/>; <see cref="knifeID"/> is its list position.</summary>
public sealed class InvWeapon
{
    public int knifeID;
    public string SpriteName = "";
    public int knifePrice;
    /// <summary>Set by the contract on the items it consumes, so the next save drops them.</summary>
    public bool bought;
    public bool stattrack;
    public string type = "";
    public string weapName = "";
    /// <summary>Marked by the player on this device; never part of the record (kept beside it, see SaveWeapon).</summary>
    [JsonIgnore]
    public bool favourite;

    [JsonConstructor]
    public InvWeapon() { }

    public InvWeapon(string spriteName, int id, string type, string weapName, int price, bool stattrack)
    {
        SpriteName = spriteName;
        knifeID = id;
        this.type = type;
        this.weapName = weapName;
        knifePrice = price;
        this.stattrack = stattrack;
        bought = false;
    }

    public override string ToString() => $"{knifeID}: {weapName} ({type}, {knifePrice}{(stattrack ? ", StatTrack" : "")})";
}

/// <summary>One catalogue entry. <see cref="statrack"/> (sic) says the shop also sells a StatTrack variant.</summary>
public sealed class Knifes
{
    public int knifeID;
    public string SpriteName = "";
    public int knifePrice;
    /// <summary>Withdrawn from sale: the shop hides its tile.</summary>
    public bool bought;
    public bool statrack;
    public string type = "";
    public string weapName = "";

    public override string ToString() => $"#{knifeID} {weapName} ({type}, {knifePrice})";
}
