using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Board;

/// <summary>
/// A play scene's pause: opens the pause panel (button, back key, focus change), hosts the
/// confirmations and the sound switch, and leads home. The mode's clock carries the pause out.
/// Seams: IsRoundRunning (the back key's guard), IsGuarded() (panels the pause never opens over),
/// RequestPause() (raise the clock's isPaused), HideOnLeaving() (what goes before the fade home);
/// OnApplicationFocus may be narrowed. The sound switch is the one both modes share.
/// </summary>
public abstract class RoundPause : Component, IFollowSettings
{
    public GameObject pausePanel;
    public GameObject bg;
    public GameObject quitConf, restartConf, homeConf;
    public GameObject readygoPanel;
    public GameObject fadePanel;
    public Animator fadeAnim;
    public GameObject soundBtn;
    public GameObject useBombsPanel;
    public GameObject bombParticles;
    public Menu.SettingsPanel settings;

    protected abstract bool IsRoundRunning { get; }
    protected abstract bool IsGuarded();
    protected abstract void RequestPause();
    protected virtual void HideOnLeaving() { }

    protected override void Start() => SetSoundIcon(RoundSounds.isSoundOn);

    protected override void Update()
    {
        if (Keys.BackKey && IsRoundRunning) OpenPause();
    }

    protected override void OnApplicationFocus(bool hasFocus) => OpenPause();

    public void OpenPause()
    {
        if (IsGuarded()) return;
        StopAllSequences();
        bombParticles.SetActive(false);
        readygoPanel.SetActive(false);
        RequestPause();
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

    /// <summary>The settings over the pause: the pause card comes back when they close; the round stays paused all along.</summary>
    public void OpenSettings()
    {
        bg.SetActive(false);
        settings.Open(() => bg.SetActive(true));
    }

    public void GoMainMenu()
    {
        homeConf.SetActive(false);
        HideOnLeaving();
        StartSequence(FadeOut.ThenLoad(fadePanel, fadeAnim, SceneCatalog.MainMenu));
    }

    public void WLbuyBomb()
    {
        SaveKeys.openShop.Mark();
        GoMainMenu();
    }

    public void SetSound() => SetSoundIcon(RoundSounds.ControlSound());

    public void SettingsChanged() => SetSoundIcon(RoundSounds.isSoundOn);

    public void SetSoundIcon(bool isOn)
    {
        soundBtn.GetChild(0).SetActive(isOn);
        soundBtn.GetChild(1).SetActive(!isOn);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref pausePanel);
        map.Ref(ref bg);
        map.Ref(ref quitConf);
        map.Ref(ref restartConf);
        map.Ref(ref homeConf);
        map.Ref(ref readygoPanel);
        map.Ref(ref fadePanel);
        map.Ref(ref fadeAnim);
        map.Ref(ref soundBtn);
        map.Ref(ref useBombsPanel);
        map.Ref(ref bombParticles);
        map.Ref(ref settings);
    }
}
