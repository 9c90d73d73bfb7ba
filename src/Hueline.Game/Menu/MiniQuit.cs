/*
 * Hides an open shop or info panel while the quit question is up and remembers it in a shared
 * field, so that declining brings it back.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Menu;

/// <summary>The menu's back key: asks before quitting, and hosts the reset of all saved data.</summary>
public sealed class MiniQuit : Component
{
    public GameObject quitConf;
    public GameObject shopPanel;
    public GameObject infoPanel;

    private GameObject activePanel;

    protected override void Update()
    {
        if (Keys.BackKey) QuitConf();
    }

    /// <summary>
    /// Pressing back again while the question is up finds both panels already inactive, so
    /// activePanel keeps the one to restore.
    /// </summary>
    public void QuitConf()
    {
        if (shopPanel != null && shopPanel.activeInHierarchy)
        {
            activePanel = shopPanel;
            shopPanel.SetActive(false);
        }
        if (infoPanel != null && infoPanel.activeInHierarchy)
        {
            activePanel = infoPanel;
            infoPanel.SetActive(false);
        }
        quitConf.SetActive(true);
    }

    public void QuitNo()
    {
        if (activePanel != null)
        {
            activePanel.SetActive(true);
            // Cleared so that a later "no", asked with no panel open, does not reopen this one.
            activePanel = null;
        }
        quitConf.SetActive(false);
    }

    public void QuitYes() => App.Quit();

    public void ResetYes()
    {
        // Deletion comes before Load, so settings are not reloaded from the old saved values.
        SaveKeys.DeleteAll();
        GameSettings.Load();
        Engine.Scenes.Load(SceneCatalog.Intro);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref quitConf);
        map.Ref(ref shopPanel);
        map.Ref(ref infoPanel);
        map.Ref(ref activePanel);
    }
}
