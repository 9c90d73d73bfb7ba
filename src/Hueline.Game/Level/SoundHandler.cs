using Hueline.Engine.Audio;
using Hueline.Game.Board;

namespace Hueline.Game.Level;

/// <summary>
/// The level scene's sounds and the shared sound switch. Everything is class-wide so any component
/// of the scene can play a sound without holding a reference.
/// </summary>
public sealed class SoundHandler : RoundSounds<SoundHandler>
{
    public static AudioSource winSound;

    protected override void TakeOwnSounds() => winSound = Named("win");

    public static void PlayWinSound() { if (isSoundOn) winSound.Play(); }
}
