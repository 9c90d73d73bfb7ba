using Hueline.Engine;
using Hueline.Engine.Audio;

namespace Hueline.Game.Timerun;

/// <summary>The time run's sounds and its sound switch, class-wide like the level scene's.</summary>
public sealed class TimerunSoundHandler : Component
{
    public static AudioSource error, correct, explosion, loseSound;
    public static bool isSoundOn;

    protected override void Awake()
    {
        foreach (var s in gameObject.GetComponents<AudioSource>())
        {
            switch (s.clip?.name)
            {
                case "error": error = s; break;
                case "correct": correct = s; break;
                case "explosion": explosion = s; break;
                case "lose": loseSound = s; break;
            }
        }
        isSoundOn = (Prefs.HasKey("soundon") ? Prefs.GetInt("soundon") : 1) == 1;
    }

    public static void PlayError() { if (isSoundOn) error.Play(); }
    public static void PlayCorrect() { if (isSoundOn) correct.Play(); }
    public static void PlayBomb() { if (isSoundOn) explosion.Play(); }
    public static void PlayLoseSound() { if (isSoundOn) loseSound.Play(); }

    public static bool ControlSound()
    {
        Prefs.SetInt("soundon", isSoundOn ? 0 : 1);
        isSoundOn = !isSoundOn;
        return isSoundOn;
    }
}
