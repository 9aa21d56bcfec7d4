using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Cases;

/// <summary>
/// The case opening: starts an opening, draws the 70 tiles, moves and stops the strip in fixed
/// steps, shows the drop and keeps or sells it. The motion lives in CaseScript.Motion.cs, the draw
/// in CaseScript.Draw.cs, the outcome in CaseScript.Drop.cs.
/// </summary>
public sealed partial class CaseScript(GameWorld world) : Controller(world)
{
    public static CaseScript cs = null!;

    /// <summary>The tick of a tile reaching the pointer, then the drop sound.</summary>
    public string[] ac = ["tick", "drop"];
    /// <summary>Audio sources of the two clips.</summary>
    public int[] _as = [7, 5];

    // Widgets, handed over by the case screen builder.
    public SceneObject dropPan = null!, afterstat = null!, savebttn = null!, sellbttn = null!, KeepAgain = null!, blockimage = null!,
        shop = null!, cross = null!, leftpanblock = null!, dropcase = null!, casesopen = null!, caseslist = null!,
        upmenu = null!, Note = null!;
    public Image finalDrop = null!, upSmoke = null!, downSmoke = null!;
    public Label weapNametxt = null!, costtxt = null!, notetxt = null!, WorthText = null!;
    /// <summary>Optional dressing: the case's name over the strip, the drop's tier name and colour.</summary>
    public Label? StripTitle, DropTier;
    public Image? DropAccent;

    public Scroll sc = null!;

    public override void Awake()
    {
        Scheduler.OnFixedStep(FixedUpdate);
        Scheduler.OnFrame(Celebrate);
    }

    public override void Start()
    {
        sp.Position = fakescroll.Position;
        cross.Show();
        leftpanblock.Hide();
        sc = Scroll.scroll;
        smokes = MainMenu.mainMenu.smokes;
    }

    private bool SoundOn => Prefs.GetInt(Keys.Sound) != 0;

    private void Play(int clip)
    {
        if (SoundOn) Platform.Audio.Play(_as[clip], ac[clip], World.Options.Volume(effect: true));
    }
}
