using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>
/// The interface sounds and the player's sound switch. Sources as1..as8 are the audio device's
/// sources 0..7; each keeps the volume last set on it.
/// </summary>
public sealed class ButtonsAudio(GameWorld world) : Controller(world)
{
    public static ButtonsAudio buttonsAudio = null!;

    public static readonly string[] Clips =
        ["Click", "BuySom", "OffSound", "ErrorSound", "coinUp", "Contract", "clicktabs", "rouletteclick", "rouletteclick2", "winroulet", "loseroulet", "bet", "openwin"];

    /// <summary>Shown while sound is on / off (set by the settings screen).</summary>
    public SceneObject? soundonobj, soundoffobj;

    private readonly float[] volumes = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];

    public override void Start()
    {
        if (!Prefs.HasKey(Keys.Sound)) Prefs.SetInt(Keys.Sound, 1);
        var sound = Prefs.GetInt(Keys.Sound);
        if (sound == 0) { soundoffobj?.Show(); soundonobj?.Hide(); }
        else if (sound == 1) { soundoffobj?.Hide(); soundonobj?.Show(); }
    }

    /// <summary>The volume source <paramref name="source"/> (1 to 8) plays at.</summary>
    public float Volume(int source) => volumes[source - 1];

    private bool On => Prefs.GetInt(Keys.Sound) != 0;

    private void Play(int source, string clip, float? volume = null)
    {
        if (!On) return;
        PlayAnyway(source, clip, volume);
    }

    private void PlayAnyway(int source, string clip, float? volume = null)
    {
        if (volume is { } v) volumes[source - 1] = v;
        // Sources 1 and 2 are the interface's clicks; the others the game's own effects.
        Platform.Audio.Play(source - 1, clip, volumes[source - 1] * World.Options.Volume(effect: source > 2));
    }

    public void Sound() => Play(1, "Click");
    public void SoundLeft() => Play(2, "clicktabs");
    public void Contractaft() => Play(3, "Contract");
    public void winrouletka() => Play(4, "winroulet");
    public void betrouletka() => Play(4, "bet");
    public void loserouletka() => Play(4, "loseroulet");
    public void upcoin() => Play(4, "coinUp");
    public void BuyS() => Play(5, "BuySom", 0.4f);
    public void OpenWindow() => Play(5, "openwin", 1f);
    public void SoundError() => Play(7, "ErrorSound");
    public void Roulette() => Play(8, "rouletteclick");
    public void Roulette2() => Play(8, "rouletteclick2");

    /// <summary>The click of the sound buttons themselves, whatever the switch says.</summary>
    public void SoundOff() => PlayAnyway(6, "Click");

    public void SoundDisable()
    {
        Prefs.SetInt(Keys.Sound, 0);
        soundonobj?.Hide();
        soundoffobj?.Show();
    }

    public void SoundOn()
    {
        Prefs.SetInt(Keys.Sound, 1);
        soundonobj?.Show();
        soundoffobj?.Hide();
    }
}
