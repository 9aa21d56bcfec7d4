using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// Click sounds of a pointer with a hit area: an object tagged "Right" entering the area plays the
/// roulette click, one tagged "Left" the second click. <see cref="Track"/> is called once per frame
/// with the objects that can pass the pointer; an object "enters" on the first frame it overlaps.
/// </summary>
public sealed class rouletscriptpointer : Component
{
    private readonly HashSet<SceneObject> inside = [];

    /// <summary>Played for "Right" and "Left" arrivals; the callers route them to the sound controller.</summary>
    public Action? Right { get; set; }
    public Action? Left { get; set; }

    public void Track(IEnumerable<SceneObject> passing)
    {
        var area = Owner.ScreenRect;
        foreach (var o in passing)
        {
            var overlaps = o.Visible && o.ScreenRect.Overlaps(area);
            if (!overlaps) { inside.Remove(o); continue; }
            if (!inside.Add(o)) continue;
            OnTriggerEnter(o);
        }
    }

    public void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag == "Right") Right?.Invoke();
        else if (other.Tag == "Left") Left?.Invoke();
    }

    internal override Component CloneFor(SceneObject owner)
    {
        var c = new rouletscriptpointer { Right = Right, Left = Left };
        c.Owner = owner;
        return c;
    }
}

/// <summary>A waiting indicator that turns at <see cref="rotateSpeed"/> degrees per second of frame time.</summary>
public sealed class LoadingCircle : Component
{
    public float rotateSpeed = 200f;

    public void Update(float dt) => Owner.Rotation += rotateSpeed * dt;

    /// <summary>Turns the owner every frame while it is visible.</summary>
    public static LoadingCircle Attach(SceneObject o, Scheduler s)
    {
        var c = o.Add(new LoadingCircle());
        Scheduled? turning = null;
        turning = s.OnFrame(dt =>
        {
            if (c.Owner.Destroyed) turning!.Cancel();
            else if (c.Owner.Visible) c.Update(dt);
        });
        return c;
    }
}

/// <summary>A waiting indicator that turns by -20 degrees every frame, whatever the frame time.</summary>
public sealed class loading : Component
{
    public void Update() => Owner.Rotation += -20f;

    public static loading Attach(SceneObject o, Scheduler s)
    {
        var c = o.Add(new loading());
        Scheduled? turning = null;
        turning = s.OnFrame(_ =>
        {
            if (c.Owner.Destroyed) turning!.Cancel();
            else if (c.Owner.Visible) c.Update();
        });
        return c;
    }
}
