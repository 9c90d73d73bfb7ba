using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Game.Board;

namespace Hueline.Game.Level;

/// <summary>The heart-gift sound, played by the heart panel's animation.</summary>
public sealed class HeartSound : Component
{
    public AudioSource heartAudio;

    public void PlaySound()
    {
        if (RoundSounds.isSoundOn) heartAudio.Play();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref heartAudio);
    }
}
