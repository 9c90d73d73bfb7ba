using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Consent;

/// <summary>
/// A link to the privacy policy: briefly takes the colour of its button, then opens the policy in
/// the browser; without a network it shows the connection panel instead.
/// </summary>
public abstract class PolicyLink : Component
{
    public Text policyText;
    public GameObject connectionErrorPanel;
    public string url;
    public Color c;

    /// <summary>How long the link keeps its flash colour before the browser opens (real time).</summary>
    protected abstract float FlashSeconds { get; }

    private Sequence flash;

    public void PolicyClick()
    {
        // A second press during the flash would save the flash colour as the link's own and open
        // the browser twice; the first press is already on its way.
        if (flash != null && flash.IsRunning) return;
        c = policyText.color;
        if (!App.isNetworkReachable)
        {
            ConnectionError();
            return;
        }
        flash = StartSequence(ExecuteAfterTime());
    }

    private IEnumerator<float> ExecuteAfterTime()
    {
        var img = gameObject.GetComponentInParent<Image>();
        if (img != null) policyText.color = img.color;
        yield return FlashSeconds;
        policyText.color = c;
        App.OpenURL(url);
    }

    public void ConnectionError() => connectionErrorPanel.SetActive(true);

    public void CloseConnectionErrorPanel() => connectionErrorPanel.SetActive(false);

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref policyText);
        map.Ref(ref connectionErrorPanel);
    }
}
