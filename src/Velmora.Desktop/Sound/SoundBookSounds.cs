using Velmora.Desktop.Platform;

namespace Velmora.Desktop.Sound;

/// <summary>The desktop audio's clip source backed by the synthesized sounds.</summary>
public sealed class SoundBookSounds : ISoundSource
{
    public bool TryMake(string clip, out float[] mono44100) => SoundBook.TryMake(clip, out mono44100);
}
