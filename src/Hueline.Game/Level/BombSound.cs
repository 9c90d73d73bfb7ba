using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>Plays its object's sound from an animation; keeps the switch it read when created.</summary>
public sealed class BombSound : Component
{
    public AudioSource source;
    public int soundValue;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        soundValue = SaveKeys.soundOn.Get();
    }

    public void PlayBomb()
    {
        if (soundValue == 1) source.Play();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref source);
    }
}
