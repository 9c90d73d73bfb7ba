using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Scenes;

namespace Hueline.Game.Ads.House;

/// <summary>
/// The desktop's review service: an in-game rating dialog. Rate opens the review page in the
/// browser through the same checked opener as the policy link; a page that cannot be opened is
/// reported as a failed launch.
/// </summary>
public sealed class RatingDialogReview : IStoreReview
{
    private readonly Func<string> reviewUrl;
    private readonly Func<bool> advertOnScreen;
    private readonly Overlay<RatingDialog> dialog;

    /// <param name="advertOnScreen">whether a full-screen advert covers the window; by default the house adverts'</param>
    public RatingDialogReview(Func<string> reviewUrl, Func<bool> advertOnScreen = null)
    {
        this.reviewUrl = reviewUrl;
        this.advertOnScreen = advertOnScreen ?? (() => Platform.ads is HouseAdvertising h && h.IsShowing);
        dialog = new(() => RatingDialog.Build(this.advertOnScreen));
    }

    public IReviewManager NewManager() => new Manager(this);

    internal RatingDialog Dialog => dialog.Get();

    private sealed class Manager : IReviewManager
    {
        private readonly RatingDialogReview service;

        public Manager(RatingDialogReview service) => this.service = service;

        public ReviewOperation RequestReviewFlow()
        {
            var op = new ReviewOperation();
            op.Finish(ReviewErrorCode.NoError, new object());
            return op;
        }

        public ReviewOperation LaunchReviewFlow(object reviewInfo)
        {
            var op = new ReviewOperation();
            if (reviewInfo == null)
            {
                op.Finish(ReviewErrorCode.NoReviewInfo);
                return op;
            }
            var d = service.Dialog;
            // One dialog at a time: a second launch meanwhile shows nothing, as a store would.
            if (d.IsOpen) op.Finish(ReviewErrorCode.NoError);
            else d.Open(op, service.reviewUrl());
            return op;
        }
    }
}

/// <summary>The rating dialog over the game: "Enjoying Hueline?" with Rate and Not now.</summary>
public sealed class RatingDialog : Component
{
    public const string Name = "RatingDialog";

    public GameObject panel;
    private ReviewOperation op;
    private string url;
    private Func<bool> advertOnScreen;

    public bool IsOpen => op != null;

    internal void Open(ReviewOperation operation, string link)
    {
        op = operation;
        url = link;
        OverlayKeys.Take();
        StartSequence(KeepClearOfAdverts());
    }

    // The request is made when the game asks, but the dialog is never drawn over a full-screen
    // advert, one already up or one that comes up while it waits for an answer: it shows once the
    // advert has gone. Run as a sequence, after every component's frame step, so an advert that
    // opened in this frame is seen before the frame is drawn.
    private IEnumerator<float> KeepClearOfAdverts()
    {
        while (op != null)
        {
            bool show = !advertOnScreen();
            if (panel.IsActiveSelf != show) panel.SetActive(show);
            yield return Wait.Frame;
        }
    }

    public void Rate()
    {
        var done = op;
        if (done == null) return;
        Close();
        done.Finish(App.OpenURL(url) ? ReviewErrorCode.NoError : ReviewErrorCode.ErrorOpeningPage);
    }

    public void NotNow()
    {
        var done = op;
        if (done == null) return;
        Close();
        done.Finish(ReviewErrorCode.NoError);
    }

    private void Close()
    {
        op = null;
        StopAllSequences();
        panel.SetActive(false);
        OverlayKeys.Release();
    }

    internal static RatingDialog Build(Func<bool> advertOnScreen)
    {
        var root = Kit.Obj(Name, null, 0, 0, Kit.W, Kit.H);
        var d = root.AddComponent<RatingDialog>();
        d.advertOnScreen = advertOnScreen;
        d.panel = Kit.Cover("Panel", root, Palette.Dim);
        var card = Kit.Card("Card", d.panel, 620, 620);
        Kit.Label("Title", card, 0, 50, 620, 70, "Enjoying Hueline?", 52, Palette.Text).bold = true;
        Kit.Label("Text", card, 30, 140, 560, 100, "A quick rating helps other\nplayers find the game.", 34, Palette.TextSoft);
        for (int i = 0; i < 5; i++)
            Kit.Icon("Star" + i, card, 75 + i * 100, 270, 70, 70, Shape.Star, Palette.Accent);
        Kit.Btn("RateButton", card, 110, 390, 400, 100, "Rate", Palette.Good, d.Rate, Key.Enter);
        Kit.Btn("NotNowButton", card, 110, 505, 400, 90, "Not now", Palette.ButtonSoft, d.NotNow, Key.Escape);
        d.panel.SetActive(false);
        return d;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref panel);
    }
}
