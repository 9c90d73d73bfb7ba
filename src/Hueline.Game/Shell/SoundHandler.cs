using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Shell;

/// <summary>
/// The level scene's sounds and the sound switch. Everything is class-wide so any component
/// of the scene can play a sound without holding a reference.
/// </summary>
public sealed class SoundHandler : Component
{
    public static AudioSource[] mySounds;
    public static AudioSource error, correct, explosion, winSound, loseSound;
    public static bool isSoundOn;

    public int soundValue;

    protected override void Awake()
    {
        mySounds = gameObject.GetComponents<AudioSource>().ToArray();
        error = mySounds[0];
        correct = mySounds[1];
        explosion = mySounds[2];
        winSound = mySounds[3];
        loseSound = mySounds[4];
        soundValue = Prefs.HasKey("soundon") ? Prefs.GetInt("soundon") : 1;
        isSoundOn = soundValue == 1;
    }

    public static void PlayError() { if (isSoundOn) error.Play(); }
    public static void PlayCorrect() { if (isSoundOn) correct.Play(); }
    public static void PlayBomb() { if (isSoundOn) explosion.Play(); }
    public static void PlayWinSound() { if (isSoundOn) winSound.Play(); }
    public static void PlayLoseSound() { if (isSoundOn) loseSound.Play(); }

    /// <summary>Flips the switch, stores it and returns the new state.</summary>
    public static bool ControlSound()
    {
        Prefs.SetInt("soundon", isSoundOn ? 0 : 1);
        isSoundOn = !isSoundOn;
        return isSoundOn;
    }
}
