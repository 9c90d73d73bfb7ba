using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Ads;

/// <summary>
/// The words of a rewarded advert's error panel: with the network down the player can do
/// something about it, with no advert to be had they can only try later, so the two are told apart.
/// </summary>
public sealed class AdvertErrorPanel : Component
{
    public const string NoConnectionTitle = "No connection";
    public const string NoConnectionText = "No advert could be shown.\nCheck your connection and\ntry again in a moment.";
    public const string NoAdvertTitle = "No advert available";
    public const string NoAdvertText = "There is no advert to show\nright now. Please try again\nin a moment.";

    public Text title, message;

    /// <summary>Shows the panel, saying whether the connection or the advert was missing.</summary>
    public void Show(bool noConnection)
    {
        title.text = noConnection ? NoConnectionTitle : NoAdvertTitle;
        message.text = noConnection ? NoConnectionText : NoAdvertText;
        gameObject.SetActive(true);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref title);
        map.Ref(ref message);
    }
}
