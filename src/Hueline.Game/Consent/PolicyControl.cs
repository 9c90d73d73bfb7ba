using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Consent;

/// <summary>
/// The first screen of the application: passes straight on once the policy was accepted,
/// otherwise offers the policy link and the accept button.
/// </summary>
public sealed class PolicyControl : PolicyLink
{
    public GameObject secondCoverPanel;
    public GameObject acceptBtn;

    protected override float FlashSeconds => 0.05f;

    protected override void Awake()
    {
        // Dots kept alive from an earlier menu do not belong on this screen.
        var dots = GameObject.Find(Particles.NAME);
        if (dots != null) GameObject.Destroy(dots);

        if (SaveKeys.policyAccepted.IsSet) Engine.Scenes.Load(SceneCatalog.Intro);
    }

    public void AcceptPolicy()
    {
        SaveKeys.policyAccepted.Mark();
        StartSequence(LoadNextScene());
    }

    private IEnumerator<float> LoadNextScene()
    {
        acceptBtn.SetActive(false);
        secondCoverPanel.SetActive(true);
        yield return 0.5f;
        Engine.Scenes.Load(SceneCatalog.Intro);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref secondCoverPanel);
        map.Ref(ref acceptBtn);
    }
}
