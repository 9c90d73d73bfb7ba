using Hueline.Game.Board;

namespace Hueline.Game.Timerun;

/// <summary>
/// The time run's clock: five seconds for each row, shown as a radial fill; stands still while
/// a row is judged; raises the time-out; carries out a requested pause; and owns the ticking,
/// which stops at a row's end, starts from the top for a new row and resumes after a pause.
/// </summary>
public sealed class ClockTimerun : RoundClock<ClockTimerun>
{
    /// <summary>Where the ticking resumes: kept at a pause, 0 after a stop.</summary>
    public static float currentSoundTime;

    public const float ROW_TIME = 5f;

    protected override bool IsCounting => TimerunGameManager.isGameOn && !TimerunGameManager.isChecking;

    protected override void Start()
    {
        gameTime = ROW_TIME;
        StartClock();
        StopTimerSound();
    }

    protected override void FreezeRound() => TimerunGameManager.isGameOn = false;

    protected override void PauseTick() => PauseTimerSound();

    // The three sound operations follow the time run's sound switch: with the sound off they do
    // nothing at all, not even remember a position.
    public static void StopTimerSound()
    {
        if (!TimerunSoundHandler.isSoundOn) return;
        timerSound.Stop();
        currentSoundTime = 0f;
    }

    public static void PauseTimerSound()
    {
        if (!TimerunSoundHandler.isSoundOn) return;
        currentSoundTime = timerSound.time;
        timerSound.Pause();
    }

    public static void PlayTimerSound()
    {
        if (!TimerunSoundHandler.isSoundOn) return;
        // Starting a source puts it at the top, so the position is set once it plays.
        timerSound.Play();
        timerSound.time = currentSoundTime;
    }
}
