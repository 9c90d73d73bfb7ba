using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Ui;
using Hueline.Game.Ads;
using Hueline.Game.Art;

namespace Hueline.Game.Scenes;

/// <summary>The advert pieces the level, time-run and menu scenes share.</summary>
public static class AdParts
{
    public const string LoadingPanel = "AdLoadingPanel";
    public const string ConnectionErrorPanel = "AdConnectionErrorPanel";

    /// <summary>
    /// The loading and connection-error panels of a rewarded advert, above what was built before,
    /// bound to its cycle. The error panel's OK closes it; its words say whether the connection or
    /// the advert was missing.
    /// </summary>
    public static void RewardedPanels(RewardedAdCycle cycle)
    {
        var loading = Kit.Cover(LoadingPanel, null, Palette.Dim);
        var card = Kit.Card("Card", loading, 520, 300);
        var spinner = Kit.Icon("Spinner", card, 220, 40, 80, 80, Shape.Clock, Palette.Accent);
        var spin = spinner.gameObject.AddComponent<Animator>();
        spin.updateMode = AnimatorUpdateMode.UnscaledTime;
        spin.AddState(new AnimState("Spin", 1.2f).Loop()
            .With(new Track(AnimProperty.Rotation, new KeyFrame(0, 0), new KeyFrame(1.2f, 360))));
        Kit.Label("Text", card, 0, 160, 520, 80, "Loading the advert...", 38, Palette.Text);

        var error = Kit.ConnectionErrorPanel(ConnectionErrorPanel, null, AdvertErrorPanel.NoConnectionText, out var ok);
        ok.onClick = () => error.SetActive(false);
        var words = error.AddComponent<AdvertErrorPanel>();
        var errorCard = error.FindChild("Card");
        words.title = errorCard.FindChild("Title").GetComponent<Text>();
        words.message = errorCard.FindChild("Message").GetComponent<Text>();

        loading.SetActive(false);
        error.SetActive(false);
        cycle.loadingPanel = loading;
        cycle.connectionErrorPanel = error;
    }

    /// <summary>
    /// The full-screen advert's component on a scene's logic object. It shares the scene's advert
    /// connection-error panel when there is one, else gets its own.
    /// </summary>
    public static InterAd AddInterAd(GameObject logic, GameObject connectionErrorPanel = null)
    {
        var inter = logic.AddComponent<InterAd>();
        if (connectionErrorPanel == null)
        {
            connectionErrorPanel = Kit.ConnectionErrorPanel(ConnectionErrorPanel, null,
                "No advert could be shown.\nCheck your connection and\ntry again in a moment.", out var ok);
            ok.onClick = inter.CloseConnectionErrorPanel;
            connectionErrorPanel.SetActive(false);
        }
        inter.connectionErrorPanel = connectionErrorPanel;
        return inter;
    }
}
