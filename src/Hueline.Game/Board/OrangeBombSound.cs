/*
 * Takes its audio source from another object on waking, then plays it on call if the shared sound
 * switch is on.
 */
using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Board;

/// <summary>The "bomb ready" sound, played by the bomb effect's animation.</summary>
public sealed class OrangeBombSound : Component
{
    public GameObject b;
    public AudioSource fullBomb;

    /// <summary>
    /// Replaces any source already assigned to fullBomb, so b must be set before Awake runs.
    /// </summary>
    protected override void Awake() => fullBomb = b.GetComponent<AudioSource>();

    public void PlayFullSound()
    {
        if (RoundSounds.isSoundOn) fullBomb.Play();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref b);
        map.Ref(ref fullBomb);
    }
}
