using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Ui;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// The level's round clock: counts the round time down while play runs, warns in the last
/// seconds, raises the time-out, and carries out a requested pause when the board allows it.
/// </summary>
public sealed class ClockController : Component
{
    public static float gameTime;
    public static float timeLeft;
    public static bool stopGame;
    public static bool isTicking;
    public static bool pass;
    public static bool isPaused;
    public static bool canPause;

    public const float REMAIN_TIME = 10f;

    public GameObject ticktock;
    public Image fillImage;
    public Animator timerAnim;

    private AudioSource tickSound;

    protected override void Start()
    {
        stopGame = false;
        isTicking = false;
        pass = false;
        isPaused = false;
        fillImage.fillAmount = 1f;
        timeLeft = gameTime;
        tickSound = ticktock.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (GameManager.isGameOn)
        {
            if (timeLeft > 0f)
            {
                timeLeft -= Time.deltaTime;
                fillImage.fillAmount = gameTime > 0f ? Math.Max(0f, timeLeft / gameTime) : 0f;
                if (!pass && timeLeft <= REMAIN_TIME)
                {
                    isTicking = true;
                    timerAnim.Play("Warn");
                }
            }
            else stopGame = true;
        }

        if (isTicking && canPause)
        {
            if (ticktock.IsActiveSelf) tickSound.Play();
            else ticktock.SetActive(true);
            isTicking = false;
            pass = true;
        }

        tickSound.mute = !SoundHandler.isSoundOn;

        if (isPaused && canPause)
        {
            canPause = false;
            Time.timeScale = 0f;
            GameManager.isGameOn = false;
            tickSound.Pause();
        }
    }
}
