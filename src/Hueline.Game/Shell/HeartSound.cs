using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Shell;

/// <summary>The heart-gift sound, played by the heart panel's animation.</summary>
public sealed class HeartSound : Component
{
    public AudioSource heartAudio;

    public void PlaySound()
    {
        if (RoundSounds.isSoundOn) heartAudio.Play();
    }
}
