using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

public sealed partial class CaseScript
{
    /// <summary>Start speed of every opening, in hundreds of units per second (negative: to the left).</summary>
    public const float StartSpeed = -25f;

    /// <summary>An opening is running: the step below does anything only while this is set.</summary>
    public bool opencase;
    public float scrollSpeed = StartSpeed;
    /// <summary>Deceleration, drawn per opening in [3, 3.5].</summary>
    public float velocity;
    /// <summary>Where the strip starts: put there at start-up, before and after each opening.</summary>
    public SceneObject fakescroll = null!;
    /// <summary>The tick of the tile now under the pointer has sounded.</summary>
    public bool wasPlayed;
    /// <summary>Name of the tile that last ticked.</summary>
    public string Index = "";

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The tile under the pointer: the first met by a ray from the screen centre going up.</summary>
    public SceneObject? TileAtPointer() => Screen.RaycastUp(Screen.Center, sp.Children);

    /// <summary>How much faster the strip runs with the fast-opening option: the scheduler's time scale while it moves.</summary>
    public const float FastScale = 3f;

    /// <summary>The strip is running toward its stop (Skip can land it).</summary>
    public bool Running => opencase && !wasPlayedDrop;

    /// <summary>
    /// Skip: the strip lands at once where its run ends, and the drop comes up as if it had run. The
    /// stop is worked out from the opening's own deceleration, so nothing random is drawn for it.
    /// </summary>
    public void Skip()
    {
        if (!Running || StopTile() is not { } stop) return;
        sp.Position = sp.Position with { X = stop.X };
        scrollSpeed = 0;
        FixedUpdate();
    }

    private void EndFast()
    {
        if (Scheduler.TimeScale == FastScale) Scheduler.TimeScale = 1;
    }

    /// <summary>One physics step of the strip: slow down, look under the pointer, stop, tick or creep.</summary>
    public void FixedUpdate()
    {
        if (!opencase) return;
        const float step = Scheduler.FixedStep;
        cross.Hide();
        leftpanblock.Show();
        sc.scrollgo = true;
        scrollSpeed = MoveTowards(scrollSpeed, 0, velocity * step);
        var hit = TileAtPointer();
        if (hit != null)
        {
            if (scrollSpeed == 0)
                DropShow(hit);
            else if (!wasPlayed)
            {
                Play(0);
                Index = hit.Name;
                wasPlayed = true;
            }
            if (Index != hit.Name) wasPlayed = false;
        }
        else if (scrollSpeed == 0)
        {
            // Stopped in a gap: one small step to the left, undone by the next deceleration.
            scrollSpeed = MoveTowards(0, StartSpeed, velocity * step);
        }
    }
}
