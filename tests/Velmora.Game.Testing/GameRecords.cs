using Velmora.Game.Items;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Testing;

/// <summary>Player records as the game writes them, of items from the real catalogue (a world must be made first), for the benchmarks.</summary>
public static class GameRecords
{
    public static SaveData Of(int items)
    {
        var catalogue = Knifeshop.knifeshop.knifelist.Where(e => !e.bought).ToList();
        var data = new SaveData { weaps = items };
        for (var i = 0; i < items; i++)
        {
            var k = catalogue[i * 7 % catalogue.Count];
            data.shopList.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice + i % 7, i % 3 == 0));
        }
        return data;
    }
}
