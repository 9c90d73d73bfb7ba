using Hueline.Game.Board;

namespace Hueline.Game.Level;

/// <summary>
/// The level's round clock: counts the round time down while play runs, warns in the last
/// seconds, raises the time-out, and carries out a requested pause when the board allows it.
/// </summary>
public sealed class ClockController : RoundClock<ClockController>
{
    public static bool pass;

    public const float REMAIN_TIME = 10f;

    protected override bool IsCounting => GameManager.isGameOn;

    protected override void Start()
    {
        StartClock();
        pass = false;
    }

    protected override void Counted()
    {
        if (!pass && timeLeft <= REMAIN_TIME)
        {
            isTicking = true;
            timerAnim.Play("Warn");
        }
    }

    protected override void TickStep()
    {
        if (isTicking && canPause)
        {
            if (ticktock.IsActiveSelf) timerSound.Play();
            else ticktock.SetActive(true);
            isTicking = false;
            pass = true;
        }
        timerSound.mute = !SoundHandler.isSoundOn;
    }

    protected override void FreezeRound() => GameManager.isGameOn = false;
}
