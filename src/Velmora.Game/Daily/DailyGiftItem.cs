using Velmora.Game.Platform;

namespace Velmora.Game.Daily;

/// <summary>One day tile of the calendar: not yet reached, today in progress, or done.</summary>
public sealed class DailyGiftItem
{
    public DailyGiftController controller = null!;
    /// <summary>The tile's day number, compared with the backend's (Monday = 1).</summary>
    public int id;
    public Label day = null!, numberof = null!;
    public Label? giftInfo;
    public Image progress = null!;
    public SceneObject GiftedPanel = null!, GiftedImage = null!, CurrentDay = null!;
    /// <summary>The dimmed look of a day not yet reached.</summary>
    public SceneObject Later = null!;

    /// <summary>The status the tile shows now: 0 not yet reached, 1 today, 2 done.</summary>
    public int Status { get; private set; } = -1;

    public void Start() => CurrentDay.Hide();

    public void SetInfo(DailyGiftController owner, int status)
    {
        controller = owner;
        switch (status)
        {
            case 0: Status0(); break;
            case 1: Status1(); break;
            default: Status2(); break;
        }
    }

    public void Status0() => Show(gifted: false, today: false, 0);
    public void Status1() => Show(gifted: false, today: true, 1);
    public void Status2() => Show(gifted: true, today: false, 2);

    private void Show(bool gifted, bool today, int status)
    {
        GiftedPanel.SetActive(gifted);
        GiftedImage.SetActive(gifted);
        CurrentDay.SetActive(today);
        Later.SetActive(status == 0);
        Status = status;
    }
}
