using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Consent;

/// <summary>The policy link of a menu: opens the policy, nothing to accept.</summary>
public sealed class MiniPolicy : Component
{
    public Text policyText;
    public GameObject connectionErrorPanel;
    public string url;
    public Color c;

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
        yield return 0.1f;
        policyText.color = c;
        App.OpenURL(url);
    }

    public void ConnectionError() => connectionErrorPanel.SetActive(true);

    public void CloseConnectionErrorPanel() => connectionErrorPanel.SetActive(false);
}
