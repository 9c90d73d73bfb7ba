using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Ui;

namespace Hueline.Game.Board;

/// <summary>The scene's view of a round clock: the face, its animation and the ticking sound's holder.</summary>
public abstract class RoundClock : Component
{
    public GameObject ticktock;
    public Image fillImage;
    public Animator timerAnim;

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref ticktock);
        map.Ref(ref fillImage);
        map.Ref(ref timerAnim);
    }
}

/// <summary>
/// A round clock's countdown, pause handshake and tick sound, with its class-wide state one set
/// per twin (class ClockController : RoundClock&lt;ClockController&gt;).
/// Seams: IsCounting (when the countdown runs), Counted() (after each countdown step),
/// TickStep() (the sound's own rules, every frame), FreezeRound() (the board's isGameOn off when a
/// pause takes hold) and PauseTick() (what a pause does to the tick). Start calls StartClock().
/// </summary>
public abstract class RoundClock<TSelf> : RoundClock where TSelf : RoundClock<TSelf>
{
    public static float gameTime;
    public static float timeLeft;
    public static bool stopGame;
    public static bool isTicking;
    public static bool isPaused;
    public static bool canPause;
    public static AudioSource timerSound;

    protected abstract bool IsCounting { get; }
    protected virtual void Counted() { }
    protected virtual void TickStep() { }
    protected abstract void FreezeRound();
    protected virtual void PauseTick() => timerSound.Pause();

    /// <summary>A fresh clock: full face, the whole time left, no pause asked for.</summary>
    protected void StartClock()
    {
        stopGame = false;
        isTicking = false;
        isPaused = false;
        fillImage.fillAmount = 1f;
        timeLeft = gameTime;
        timerSound = ticktock.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (IsCounting)
        {
            if (timeLeft > 0f)
            {
                // A slower pace (a setting) stretches the clock, not the rest of the round.
                timeLeft -= Time.deltaTime * Shell.GameSettings.paceFactor;
                fillImage.fillAmount = gameTime > 0f ? Math.Max(0f, timeLeft / gameTime) : 0f;
                Counted();
            }
            else stopGame = true;
        }

        TickStep();

        // The pause menu only asks; the pause takes hold once the board allows it.
        if (isPaused && canPause)
        {
            canPause = false;
            Time.timeScale = 0f;
            FreezeRound();
            PauseTick();
        }
    }
}
