using Velmora.Game.Menu;
using Velmora.Game.State;

namespace Velmora.Game.Roulette;

/// <summary>The cashback a video pays: asked for with <see cref="WheelScript.rewvid"/> set.</summary>
public sealed partial class WheelScript : IVideoReward
{
    public bool Claims(bool forCase) => rewvid;

    public void Pay()
    {
        rewvid = false;
        Wallet.Earn(rewardcash);
        World.History.RecordCashback(rewardcash);
        SaveLoad.saveload.Saving();
        ShowBalance();
        Tell("cashbackPaid", Dec(rewardcash));
    }

    public void Drop(bool forCase) => rewvid = false;

    /// <summary>Nothing is pending for a video that never played: the cashback stays on offer for another try.</summary>
    public void NotShown()
    {
        if (!rewvid) return;
        rewvid = false;
        rewardbut.Show();
    }
}
