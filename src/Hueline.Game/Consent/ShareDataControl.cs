/*
 * Moves between the info button, the info panel and the share panel; withdrawing deletes the saved
 * acceptance, then loads the policy scene from behind a cover.
 */
using Hueline.Engine;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Consent;

/// <summary>The settings panel from which the player can withdraw the policy acceptance.</summary>
public sealed class ShareDataControl : Component
{
    public GameObject infoBtn;
    public GameObject infoPanel;
    public GameObject sharePanel;
    public GameObject coverPanel;
    public GameObject particles;

    public void openSettingsPanel()
    {
        infoBtn.SetActive(false);
        infoPanel.SetActive(true);
    }

    public void OpenSharePanel() => sharePanel.SetActive(true);

    public void StopSharing()
    {
        // Deleted before the sequence starts, because PolicyControl reads this same key on waking
        // and would go straight to the intro if it were still set.
        SaveKeys.policyAccepted.Delete();
        StartSequence(LoadPolicyScene());
    }

    public void GoBack()
    {
        // Undoes both opening steps at once, so it works from either panel.
        infoBtn.SetActive(true);
        infoPanel.SetActive(false);
        sharePanel.SetActive(false);
    }

    private IEnumerator<float> LoadPolicyScene()
    {
        coverPanel.SetActive(true);
        yield return 0.8f;
        // The reference may be empty, and the scene must load regardless.
        if (particles != null) GameObject.Destroy(particles);
        Engine.Scenes.Load(SceneCatalog.PrivacyPolicy);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref infoBtn);
        map.Ref(ref infoPanel);
        map.Ref(ref sharePanel);
        map.Ref(ref coverPanel);
        map.Ref(ref particles);
    }
}
