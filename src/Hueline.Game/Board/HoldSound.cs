using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Board;

/// <summary>A short animation sound (the count-in beeps), played by an animation event.</summary>
public sealed class HoldSound : Component
{
    public AudioSource holderAudio;

    public void PlaySound()
    {
        if (RoundSounds.isSoundOn) holderAudio.Play();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref holderAudio);
    }
}
