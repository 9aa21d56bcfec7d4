using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>Moves the strip every frame at the opening's current speed; never changes the speed.</summary>
public sealed class Scroll(GameWorld world) : Controller(world)
{
    public static Scroll scroll = null!;

    public CaseScript cs = null!;
    /// <summary>The strip is moving.</summary>
    public bool scrollgo;

    public override void Awake() => Scheduler.OnFrame(Update);

    public override void Start() => cs = CaseScript.cs;

    /// <summary>The strip's x after one frame of <paramref name="dt"/> seconds at <paramref name="speed"/>.</summary>
    public static float Advance(float x, float speed, float dt) => x + speed * 100f * dt;

    public void Update(float dt)
    {
        if (!scrollgo) return;
        var p = cs.sp.Position;
        cs.sp.Position = p with { X = Advance(p.X, cs.scrollSpeed, dt) };
    }

    /// <summary>Removes every tile of the strip.</summary>
    public void Destroychild() => cs.sp.DestroyChildren();
}
