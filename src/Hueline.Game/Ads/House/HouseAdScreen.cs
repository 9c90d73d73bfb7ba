/*
 * Holds the queue of load answers and the one advert on show, and builds the objects that draw it.
 * Enqueue stores an answer with its delay, and Update counts the delays down and calls those that
 * are due. Present fills in the advert and takes the keyboard; Update then drives its countdown
 * from elapsed until Close or Withdraw ends it through Hide, which gives the keyboard back. Reward
 * and close reports go out only from Close, after the screen is down.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Scenes;

namespace Hueline.Game.Ads.House;

/// <summary>
/// The house adverts' screen over the game: answers loads once their time is up and runs the
/// advert on show. An interstitial offers its close button after a short wait; a rewarded advert
/// fills its bar and pays out only when closed after the bar is full.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const string Name = "HouseAds";
    public const float CloseAfterSeconds = 2f;
    /// <summary>
    /// The countdown texts below are indexed by whole seconds left, so a longer time here needs
    /// more entries in rewardTexts, as CloseAfterSeconds does in waitTexts.
    /// </summary>
    public const float RewardSeconds = 5f;

    public GameObject screen;
    public Image icon, fill;
    public Text title, body, footer, progressText, waitText;
    public GameObject progress, closeButton, wait;

    private struct Pending
    {
        public float left;
        public Action answer;
    }

    private readonly List<Pending> pending = new();
    private HouseAdvert showing;
    private Action onReward;
    private float elapsed;
    /// <summary>
    /// The countdown step last written to the screen; -1 matches no step, so the first frame of an
    /// advert always writes its text.
    /// </summary>
    private int shownStep = -1;

    // Built once: the texts change while an advert runs, and a frame must not build strings.
    private static readonly string[] rewardTexts = { "Reward earned! Close to collect", "Reward in 1 s", "Reward in 2 s", "Reward in 3 s", "Reward in 4 s", "Reward in 5 s" };
    private static readonly string[] waitTexts = { "", "1", "2" };

    public bool IsShowing => showing != null;
    public HouseAdvert Showing => showing;
    public float ShownSeconds => elapsed;

    /// <summary>
    /// A negative delay counts as zero. Even then the answer comes from a later pass of Update, not
    /// inside this call, so the caller has returned before it hears back.
    /// </summary>
    internal void Enqueue(float seconds, Action answer) => pending.Add(new Pending { left = Math.Max(0f, seconds), answer = answer });

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Runs before the focus check, so loads go on being answered while the window is in the
        // background.
        if (pending.Count > 0) AdvanceLoads(dt);
        // Away from the window the advert waits, as a video does when its app goes to the background.
        if (showing == null || !App.hasFocus) return;
        elapsed += dt;
        if (showing.kind == AdKind.Rewarded)
        {
            fill.fillAmount = Math.Min(1f, elapsed / RewardSeconds);
            // Rounds the time left up: at 1.2 s elapsed, 3.8 s remain and step 4 shows "Reward in
            // 4 s". Step 0 comes only at the full 5 s, the same limit Close pays at, and the clamp
            // holds it there as elapsed runs on.
            int step = Math.Clamp((int)Math.Ceiling(RewardSeconds - elapsed), 0, rewardTexts.Length - 1);
            if (step != shownStep)
            {
                shownStep = step;
                progressText.text = rewardTexts[step];
            }
        }
        else
        {
            // At 0.5 s elapsed this gives 2, at 1.2 s it gives 1, and from 2 s on it gives 0,
            // which swaps the number for the close button in the same spot.
            int step = Math.Clamp((int)Math.Ceiling(CloseAfterSeconds - elapsed), 0, waitTexts.Length - 1);
            if (step != shownStep)
            {
                shownStep = step;
                waitText.text = waitTexts[step];
                wait.SetActive(step > 0);
                closeButton.SetActive(step == 0);
            }
        }
    }

    private void AdvanceLoads(float dt)
    {
        // An answer may ask for another load; that one waits its own time.
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pending[i];
            p.left -= dt;
            // Pending is a struct, so p is a copy and the shortened time is lost unless written
            // back.
            pending[i] = p;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            // Entries from n on were added by answers during this pass. With two due loads,
            // answering the first leaves n at 1, so a load it requests lands at index 1 and is
            // skipped even with zero time left.
            if (pending[i].left > 0f || i >= n) continue;
            var answer = pending[i].answer;
            // Removed before the call, so the entry is already gone if the answer adds loads or
            // throws.
            pending.RemoveAt(i);
            i--;
            n--;
            answer();
        }
    }

    /// <summary>
    /// Expects no advert on show, which HouseAdvert.Show checks first: a second call would take the
    /// keyboard twice against a single release.
    /// </summary>
    internal void Present(HouseAdvert ad, Action reward)
    {
        showing = ad;
        onReward = reward;
        elapsed = 0f;
        shownStep = -1;
        var c = ad.creative;
        icon.shape = c.icon;
        title.text = c.title;
        body.text = c.Text;
        footer.text = c.Footer;
        bool rewarded = ad.kind == AdKind.Rewarded;
        progress.SetActive(rewarded);
        fill.fillAmount = 0f;
        // A rewarded advert can be closed from the start, at the price of the reward; an
        // interstitial shows its wait number first.
        closeButton.SetActive(rewarded);
        wait.SetActive(!rewarded);
        if (!rewarded) waitText.text = waitTexts[waitTexts.Length - 1];
        else progressText.text = rewardTexts[rewardTexts.Length - 1];
        screen.SetActive(true);
        OverlayKeys.Take();
    }

    /// <summary>The player closes the advert: a full rewarded view pays before it reports the close.</summary>
    public void Close()
    {
        var ad = showing;
        if (ad == null) return;
        var reward = onReward;
        bool full = ad.kind == AdKind.Rewarded && elapsed >= RewardSeconds;
        // Hide clears showing and onReward, hence the local copies. Hiding first also means the
        // callbacks find the screen free, and a repeated Close returns early.
        Hide();
        if (full) reward?.Invoke();
        ad.Closed();
    }

    /// <summary>A click on the advert itself: reported, and nothing is opened.</summary>
    public void Click() => showing?.Clicked();

    /// <summary>
    /// Takes a destroyed advert down without reward or close report. For one already closed, or
    /// while another is showing, it does nothing, so the keyboard is not released twice.
    /// </summary>
    internal void Withdraw(HouseAdvert ad)
    {
        if (showing == ad) Hide();
    }

    private void Hide()
    {
        showing = null;
        onReward = null;
        screen.SetActive(false);
        OverlayKeys.Release();
    }

    internal static HouseAdScreen Build()
    {
        var root = Kit.Obj(Name, null, 0, 0, Kit.W, Kit.H);
        // The component sits on the root and only the child screen is switched on and off, so
        // Update can count loads while no advert is visible.
        var s = root.AddComponent<HouseAdScreen>();
        s.screen = Kit.Cover("Screen", root, Palette.BackgroundDeep);

        var bodyBtn = Kit.Box("Body", s.screen, 0, 0, Kit.W, Kit.H, Palette.BackgroundDeep, Shape.Rect).gameObject.AddComponent<Button>();
        bodyBtn.onClick = s.Click;
        var body = bodyBtn.gameObject;
        var badge = Kit.Box("Badge", body, 30, 50, 90, 50, Palette.Accent);
        badge.cornerRadius = 0.3f;
        Kit.Label("Text", badge.gameObject, 0, 0, 90, 50, "AD", 30, Palette.BackgroundDeep).bold = true;
        Kit.Label("Brand", body, 0, 170, Kit.W, 60, "HUELINE", 48, Palette.TextSoft).bold = true;
        Kit.ColourRow(body, 250, 56, 14);
        var glow = Kit.Box("Glow", body, 200, 370, 320, 320, Palette.Panel, Shape.Circle);
        s.icon = Kit.Icon("Icon", glow.gameObject, 60, 60, 200, 200, Shape.Clock, Palette.Accent);
        s.title = Kit.Label("Title", body, 0, 720, Kit.W, 110, "", 88, Palette.Text);
        s.title.bold = true;
        s.body = Kit.Label("Text", body, 40, 840, Kit.W - 80, 180, "", 40, Palette.TextSoft);
        var pill = Kit.Box("Footer", body, 130, 1040, 460, 80, Palette.Button);
        pill.cornerRadius = 0.5f;
        s.footer = Kit.Label("Text", pill.gameObject, 0, 0, 460, 80, "", 30, Palette.Text);

        s.progress = Kit.Obj("Progress", s.screen, 60, 1150, 600, 100);
        Kit.Box("Track", s.progress, 0, 0, 600, 30, Palette.Panel).cornerRadius = 0.5f;
        s.fill = Kit.Box("Fill", s.progress, 0, 0, 600, 30, Palette.Good);
        s.fill.cornerRadius = 0.5f;
        s.fill.fillMethod = FillMethod.Horizontal;
        s.fill.fillAmount = 0f;
        s.progressText = Kit.Label("Text", s.progress, 0, 40, 600, 50, "", 30, Palette.Text);

        s.wait = Kit.Box("Wait", s.screen, 600, 40, 90, 90, Palette.Panel, Shape.Circle).gameObject;
        s.waitText = Kit.Label("Text", s.wait, 0, 0, 90, 90, "", 40, Palette.TextSoft);

        var close = Kit.Btn("CloseButton", s.screen, 600, 40, 90, 90, null, Palette.ButtonSoft, s.Close, Key.Escape, Key.Enter);
        close.GetComponent<Image>().cornerRadius = 0.5f;
        Kit.Icon("Icon", close.gameObject, 22, 22, 46, 46, Shape.Close, Palette.Text);
        s.closeButton = close.gameObject;

        s.screen.SetActive(false);
        return s;
    }

    /// <summary>
    /// Hands over by reference the object fields that Build assigns, so the map can replace them; a
    /// new field of that sort needs its line here.
    /// </summary>
    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref screen);
        map.Ref(ref icon);
        map.Ref(ref fill);
        map.Ref(ref title);
        map.Ref(ref body);
        map.Ref(ref footer);
        map.Ref(ref progressText);
        map.Ref(ref waitText);
        map.Ref(ref progress);
        map.Ref(ref closeButton);
        map.Ref(ref wait);
    }
}
