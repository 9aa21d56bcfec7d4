/*
 * Plays named clips on a fixed set of numbered sources. The constructor probes the device unless
 * told to stay silent. Play clears the source, gets the clip through the effect cache, which on a
 * miss asks the sound source and converts its floats to 16-bit PCM, then starts a new instance. A
 * device failure caught in the probe or in Play sets one silent flag, after which Play only stops
 * sounds.
 */
using Microsoft.Xna.Framework.Audio;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

/// <summary>Makes a clip's samples: mono, 44.1 kHz, floats in [-1, 1].</summary>
public interface ISoundSource
{
    bool TryMake(string clip, out float[] mono44100);
}

/// <summary>
/// Eight sources over MonoGame's sound effects. A new clip on a busy source cuts the old one.
/// The device is tried once; without one the game stays silent, says so once, and plays on.
/// </summary>
public sealed class DesktopAudio : IAudio, IDisposable
{
    private readonly ISoundSource sounds;
    private readonly DesktopLog log;
    private readonly Dictionary<string, SoundEffect?> effects = new(StringComparer.Ordinal);
    private readonly SoundEffectInstance?[] playing = new SoundEffectInstance?[IAudio.Sources];
    /// <summary>
    /// Goes from false to true only, so after a failure no later call tries the device again.
    /// </summary>
    private bool silent;

    public DesktopAudio(ISoundSource sounds, DesktopLog log, bool silent = false)
    {
        this.sounds = sounds;
        this.log = log;
        this.silent = silent;
        if (!silent) Probe();
    }

    public bool Silent => silent;

    private void Probe()
    {
        Alsa.Quiet();
        try
        {
            // 882 zero bytes are 441 samples, 10 ms at 44.1 kHz; creating the effect and an
            // instance is the whole test, and nothing is played.
            using var probe = new SoundEffect(new byte[441 * 2], 44100, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException
                                       or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            GoSilent(e);
        }
    }

    private void GoSilent(Exception e)
    {
        silent = true;
        // MonoGame's message points at console lines that are no longer printed.
        var why = e.Message.Replace(", see console output for details", "", StringComparison.Ordinal);
        log.Once("audio", $"Audio: no sound device ({e.GetType().Name}: {why}); the game plays on silently");
    }

    public void Play(int source, string clip, float volume = 1f)
    {
        if (source < 0 || source >= IAudio.Sources) return;
        // Comes before the silent and missing-clip checks, so a request that plays nothing still
        // cuts the old sound.
        Stop(source);
        if (silent) return;
        var effect = Effect(clip);
        if (effect == null) return;
        try
        {
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            playing[source] = instance;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            GoSilent(e);
        }
    }

    public void Stop(int source)
    {
        if (source < 0 || source >= IAudio.Sources) return;
        if (playing[source] is { } old)
        {
            try { old.Stop(); old.Dispose(); }
            catch (InvalidOperationException) { }
            playing[source] = null;
        }
    }

    private SoundEffect? Effect(string clip)
    {
        if (effects.TryGetValue(clip, out var known)) return known;
        SoundEffect? effect = null;
        if (sounds.TryMake(clip, out var samples) && samples.Length > 0)
            effect = new SoundEffect(ToPcm16(samples), 44100, AudioChannels.Mono);
        else
            log.Once("clip:" + clip, $"Audio: no clip named '{clip}'");
        // A null is cached too, so a missing clip is asked for once and later calls return at the
        // lookup.
        effects[clip] = effect;
        return effect;
    }

    internal static byte[] ToPcm16(float[] samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the cast in range: 1 gives 32767, -1 gives -32767, and 2 is cut
            // to 32767 as well.
            var s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return pcm;
    }

    public void Dispose()
    {
        // Instances are released before the effects they were created from.
        for (var i = 0; i < playing.Length; i++) Stop(i);
        foreach (var e in effects.Values) e?.Dispose();
        effects.Clear();
    }
}
