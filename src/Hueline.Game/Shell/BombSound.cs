using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Shell;

/// <summary>Plays its object's sound from an animation; keeps the switch it read when created.</summary>
public sealed class BombSound : Component
{
    public AudioSource source;
    public int soundValue;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        soundValue = Prefs.HasKey("soundon") ? Prefs.GetInt("soundon") : 1;
    }

    public void PlayBomb()
    {
        if (soundValue == 1) source.Play();
    }
}
