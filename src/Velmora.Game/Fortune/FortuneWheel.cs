using Velmora.Game.Online;
using Velmora.Game.Platform;

namespace Velmora.Game.Fortune;

/// <summary>
/// The fortune wheel: one spin every three hours, paid for by a rewarded video. The spin's speed is
/// drawn before the wheel turns; slowing by one each fixed step, it comes to rest on the segment its
/// band was built for, which pays 1 000 coins or the item shown on it.
/// </summary>
public sealed partial class FortuneWheel(GameWorld world) : Controller(world)
{
    public static FortuneWheel fortuneWheel = null!;

    public const float StartSpeed = 243;
    /// <summary>How long the wheel takes to turn back to 0 degrees before a spin.</summary>
    public const float HomeSeconds = 0.4f;

    public float speed;
    public bool isSpin;

    // Widgets, set by the screen builder.
    public SceneObject roulette = null!, vnutobod = null!, spinbut = null!, spinblock = null!;
    public Image Pointerimg = null!;
    /// <summary>The picture on each item segment, by its prize name (set by the screen builder).</summary>
    public readonly Dictionary<string, Image> images = new(StringComparer.Ordinal);
    public Image purple1im => images["purple1"];
    public Image purple2im => images["purple2"];
    public Image pink1im => images["pink1"];
    public Image pink2im => images["pink2"];
    public Image redim => images["red"];
    public Image superredim => images["superred"];
    public Label winlose = null!, whatwin = null!;

    public Rgba purple = world.Content.Wheel.Colours["purple"], pink = world.Content.Wheel.Colours["pink"], red = world.Content.Wheel.Colours["red"],
        yellow = world.Content.Wheel.Colours["yellow"], superred = world.Content.Wheel.Colours["superred"];
    public List<string> purplesp = [.. world.Content.Wheel.Sets["purple"]], pinksp = [.. world.Content.Wheel.Sets["pink"]],
        redsp = [.. world.Content.Wheel.Sets["red"]], superredsp = [.. world.Content.Wheel.Sets["superred"]];

    public readonly PointerFortuneSound PointerSound = new();

    private readonly Backend backend = new(world.Platform);
    /// <summary>The wheel has left 0 degrees for this spin (each spin starts there).</summary>
    private bool turning;
    /// <summary>Seconds left of the turn back to 0 degrees, and the angle it started from.</summary>
    private float homing, homeFrom;

    public FortuneTable Table => World.Content.Wheel;

    /// <summary>The wheel's angle, 0 to under 360 degrees.</summary>
    public float Angle => ((roulette.Rotation % 360f) + 360f) % 360f;
}
