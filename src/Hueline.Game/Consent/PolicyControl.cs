using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Consent;

/// <summary>
/// The first screen of the application: passes straight on once the policy was accepted,
/// otherwise offers the policy link and the accept button.
/// </summary>
public sealed class PolicyControl : Component
{
    public Text policyText;
    public GameObject secondCoverPanel;
    public GameObject connectionErrorPanel;
    public GameObject acceptBtn;
    public string url;
    public Color c;

    protected override void Awake()
    {
        // Dots kept alive from an earlier menu do not belong on this screen.
        var dots = GameObject.Find(Particles.NAME);
        if (dots != null) GameObject.Destroy(dots);

        if (Prefs.GetInt("policy") == 1) Engine.Scenes.Load(SceneCatalog.Intro);
    }

    public void PolicyClick()
    {
        c = policyText.color;
        if (!App.isNetworkReachable)
        {
            ConnectionError();
            return;
        }
        StartSequence(ExecuteAfterTime());
    }

    private IEnumerator<float> ExecuteAfterTime()
    {
        var img = gameObject.GetComponentInParent<Image>();
        if (img != null) policyText.color = img.color;
        yield return 0.05f;
        policyText.color = c;
        App.OpenURL(url);
    }

    public void AcceptPolicy()
    {
        Prefs.SetInt("policy", 1);
        StartSequence(LoadNextScene());
    }

    private IEnumerator<float> LoadNextScene()
    {
        acceptBtn.SetActive(false);
        secondCoverPanel.SetActive(true);
        yield return 0.5f;
        Engine.Scenes.Load(SceneCatalog.Intro);
    }

    public void ConnectionError() => connectionErrorPanel.SetActive(true);

    public void CloseConnectionErrorPanel() => connectionErrorPanel.SetActive(false);
}
