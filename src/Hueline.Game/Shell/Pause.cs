/*
 * Stops a level round and leads from the pause panel to the confirmations, the sound switch or the
 * main menu. The back key and focus changes meet in OpenPause, which sets the static
 * ClockController.isPaused and shows the panel unless another panel is up. From there bg and one
 * confirmation trade places, with the pause flag untouched. Going home shows fadePanel, waits in a
 * sequence and then loads the menu.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Game.Level;

namespace Hueline.Game.Shell;

/// <summary>
/// The level scene's pause: opens the pause panel (button, back key, focus change), hosts the
/// confirmations and the sound switch, and leads home. The clock carries the pause out.
/// </summary>
public sealed class Pause : Component
{
    public GameObject pausePanel;
    public GameObject bg;
    public GameObject quitConf, restartConf, homeConf;
    public GameObject readygoPanel;
    public GameObject fadePanel;
    public Animator fadeAnim;
    public GameObject soundBtn;
    public GameObject nextPanel, retryPanel;
    public GameObject nextButtons, retryButtons;
    public GameObject useBombsPanel, thumbsPanel;
    public GameObject bombParticles;

    protected override void Start() => SetSoundIcon(SoundHandler.isSoundOn);

    protected override void Update()
    {
        if (Keys.BackKey && GameManager.isGameOn) OpenPause();
    }

    /// <summary>
    /// Runs on losing and on regaining focus, without the isGameOn check the back key has; only
    /// OpenPause's own guard holds it back.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => OpenPause();

    public void OpenPause()
    {
        // With fadePanel in this list, a focus change during the fade home cannot reach
        // StopAllSequences and cancel WaitFadeOut.
        if (nextPanel.IsActiveSelf || retryPanel.IsActiveSelf || fadePanel.IsActiveSelf
            || useBombsPanel.IsActiveSelf || thumbsPanel.IsActiveSelf) return;
        StopAllSequences();
        bombParticles.SetActive(false);
        readygoPanel.SetActive(false);
        ClockController.isPaused = true;
        pausePanel.SetActive(true);
    }

    public void QuitConf() { bg.SetActive(false); quitConf.SetActive(true); }
    public void RestartConf() { bg.SetActive(false); restartConf.SetActive(true); }
    public void HomeConf() { bg.SetActive(false); homeConf.SetActive(true); }
    public void QuitNo() { quitConf.SetActive(false); bg.SetActive(true); }
    public void RestartNo() { restartConf.SetActive(false); bg.SetActive(true); }
    public void HomeNo() { homeConf.SetActive(false); bg.SetActive(true); }
    public void DisablePauseBG() => bg.SetActive(false);
    public void EnablePauseBG() => bg.SetActive(true);

    public void QuitYes() => App.Quit();

    public void GoMainMenu()
    {
        homeConf.SetActive(false);
        nextButtons.SetActive(false);
        retryButtons.SetActive(false);
        fadePanel.SetActive(true);
        StartSequence(WaitFadeOut());
    }

    public void WLbuyBomb()
    {
        // Stored before leaving, since the main menu opens on the shop when this key holds 1.
        Prefs.SetInt("shop", 1);
        GoMainMenu();
    }

    public void SetSound() => SetSoundIcon(SoundHandler.ControlSound());

    public void SetSoundIcon(bool isOn)
    {
        // Relies on child order: child 0 shows for sound on, child 1 for off.
        soundBtn.GetChild(0).SetActive(isOn);
        soundBtn.GetChild(1).SetActive(!isOn);
    }

    private IEnumerator<float> WaitFadeOut()
    {
        // Ends just short of the fade state's length: a 1 s state waits 0.99 s.
        yield return fadeAnim.GetCurrentStateLength(0) - 0.01f;
        Time.timeScale = 1f;
        Hueline.Engine.Scenes.Load("MainMenuScene");
    }
}
