using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Game.Shell;

namespace Hueline.Game.Board;

/// <summary>
/// The one sound switch both play scenes share, so the animation sounds of either scene (count-in
/// beeps, bomb ready, heart gift) follow the stored "soundon" and a flip in either pause.
/// </summary>
public abstract class RoundSounds : Component
{
    public static bool isSoundOn;

    /// <summary>Flips the switch, stores it and returns the new state.</summary>
    public static bool ControlSound()
    {
        SaveKeys.soundOn.Set(isSoundOn ? 0 : 1);
        isSoundOn = !isSoundOn;
        return isSoundOn;
    }
}

/// <summary>
/// A play scene's sound holder, one class-wide set of sources per twin
/// (class SoundHandler : RoundSounds&lt;SoundHandler&gt;). The sources sit on the holder's own
/// object and are found by their clip's name; TakeOwnSounds() is the twin's seam for sounds the
/// other mode has not.
/// </summary>
public abstract class RoundSounds<TSelf> : RoundSounds where TSelf : RoundSounds<TSelf>
{
    public static AudioSource[] mySounds;
    public static AudioSource error, correct, explosion, loseSound;

    public int soundValue;

    protected override void Awake()
    {
        mySounds = gameObject.GetComponents<AudioSource>().ToArray();
        error = Named("error");
        correct = Named("correct");
        explosion = Named("explosion");
        loseSound = Named("lose");
        TakeOwnSounds();
        soundValue = SaveKeys.soundOn.Get();
        isSoundOn = soundValue == 1;
    }

    protected virtual void TakeOwnSounds() { }

    /// <summary>The holder's source playing the clip of that name; a scene without it is built wrong.</summary>
    protected AudioSource Named(string clip)
    {
        for (int i = 0; i < mySounds.Length; i++)
            if (mySounds[i].clip?.name == clip) return mySounds[i];
        throw new InvalidOperationException(GetType().Name + ": no sound \"" + clip + "\" on " + gameObject.name);
    }

    public static void PlayError() { if (isSoundOn) error.Play(); }
    public static void PlayCorrect() { if (isSoundOn) correct.Play(); }
    public static void PlayBomb() { if (isSoundOn) explosion.Play(); }
    public static void PlayLoseSound() { if (isSoundOn) loseSound.Play(); }
}
