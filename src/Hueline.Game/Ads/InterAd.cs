namespace Hueline.Game.Ads;

/// <summary>
/// The full-screen advert's hand-off flags. The component that loads and shows the advert comes
/// with the advert services; until then these flags are raised and nothing acts on them.
/// </summary>
public class InterAd
{
    public static bool loadAd;
    public static bool showAd;
}
