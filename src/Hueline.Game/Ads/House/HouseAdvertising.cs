using System.Globalization;
using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Shell;

namespace Hueline.Game.Ads.House;

/// <summary>Which part of the next adverts goes wrong, for trying the failure paths by hand and in tests.</summary>
public enum HouseAdFailure
{
    None,
    /// <summary>Every load answers "no fill".</summary>
    Load,
    /// <summary>Loads succeed with adverts that cannot be shown.</summary>
    Show,
    /// <summary>Adverts load and can be shown, but fail to open.</summary>
    Open,
}

/// <summary>
/// The desktop's advertising service: house adverts for the game's own modes and tips, drawn in
/// the game's window over whatever scene is up. Nothing is sent anywhere. A load takes a short real
/// time, and the events fire in the order a full service fires them.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const float DefaultLoadSeconds = 0.5f;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadSeconds = DefaultLoadSeconds;
    public HouseAdFailure failure;

    private readonly Overlay<HouseAdScreen> screen = new(HouseAdScreen.Build);
    private int served;

    public void Initialize(Action<string> onComplete) => onComplete?.Invoke("house adverts ready");

    public void Load(AdKind kind, string adUnitId, Action<Advert, AdError> onLoaded)
    {
        if (onLoaded == null) return;
        screen.Get().Enqueue(loadSeconds, () => Answer(kind, adUnitId, onLoaded));
    }

    private void Answer(AdKind kind, string adUnitId, Action<Advert, AdError> onLoaded)
    {
        if (failure == HouseAdFailure.Load)
        {
            onLoaded(null, new AdError(3, "No fill."));
            return;
        }
        var creative = HouseCreative.All[served++ % HouseCreative.All.Length];
        var response = string.Format(CultureInfo.InvariantCulture, "house advert \"{0}\" for unit {1}", creative.name, adUnitId);
        onLoaded(new HouseAdvert(this, kind, creative, response, showable: failure != HouseAdFailure.Show), null);
    }

    internal HouseAdScreen Screen => screen.Get();

    /// <summary>Whether one of its adverts covers the window now.</summary>
    public bool IsShowing => screen.Built?.IsShowing == true;
}

/// <summary>One house advert, shown at most once.</summary>
public sealed class HouseAdvert : Advert
{
    private readonly HouseAdvertising service;
    public readonly AdKind kind;
    public readonly HouseCreative creative;
    private readonly string response;
    private readonly bool showable;
    private bool shown, destroyed;

    internal HouseAdvert(HouseAdvertising service, AdKind kind, HouseCreative creative, string response, bool showable)
    {
        this.service = service;
        this.kind = kind;
        this.creative = creative;
        this.response = response;
        this.showable = showable;
    }

    public override string GetResponseInfo() => response;

    public override bool CanShowAd() => showable && !shown && !destroyed;

    public override void Show(Action onReward = null)
    {
        if (destroyed || shown || !showable)
        {
            RaiseFailedToOpen(new AdError(4, "The advert cannot be shown."));
            return;
        }
        if (service.failure == HouseAdFailure.Open)
        {
            RaiseFailedToOpen(new AdError(1, "The advert window could not be opened."));
            return;
        }
        var screen = service.Screen;
        if (screen.IsShowing)
        {
            RaiseFailedToOpen(new AdError(2, "Another advert is on screen."));
            return;
        }
        shown = true;
        screen.Present(this, onReward);
        RaiseOpened();
        RaiseImpression();
        // House adverts earn nothing; the amount is reported all the same, as a full service would.
        RaisePaid(new AdValue(0, "USD"));
    }

    public override void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        service.Screen.Withdraw(this);
    }

    internal void Clicked() => RaiseClicked();
    internal void Closed() => RaiseClosed();
}

/// <summary>What one house advert presents: a mode or a tip of the game.</summary>
public sealed class HouseCreative
{
    public readonly string name, title;
    private readonly string text;
    // A card whose words depend on the player's progress: built when the advert shows.
    private readonly Func<string> textNow;
    public readonly Engine.Ui.Shape icon;
    private readonly string footer;
    // A card about something the player has still to earn: its footer once the stored key is there.
    private readonly SaveKey earnedKey;
    private readonly string earnedFooter;

    private HouseCreative(string name, string title, string text, string footer, Engine.Ui.Shape icon,
        SaveKey earnedKey = null, string earnedFooter = null, Func<string> textNow = null)
    {
        this.name = name;
        this.textNow = textNow;
        this.title = title;
        this.text = text;
        this.footer = footer;
        this.icon = icon;
        this.earnedKey = earnedKey;
        this.earnedFooter = earnedFooter;
    }

    /// <summary>The card's words for the player's progress now.</summary>
    public string Text => textNow != null ? textNow() : text;

    /// <summary>The footer for the player's progress now, read from the store when the advert shows.</summary>
    public string Footer => earnedKey != null && earnedKey.Has ? earnedFooter : footer;

    public static readonly HouseCreative[] All =
    {
        new("time run", "TIME RUN", null, "Win level 20 to unlock it", Engine.Ui.Shape.Clock,
            SaveKeys.timerunUnlocked, "Beat your highscore", TimerunText),
        new("bombs", "BOMBS", "Fill the bomb meter and\na bomb answers the rest\nof the row at once.", "Free bombs in the shop", Engine.Ui.Shape.Bomb),
        new("gift cards", "GIFT CARDS", "Win levels to fill the\ncards on the win panel:\nbombs and extra hearts.", "Every few levels a new gift", Engine.Ui.Shape.Gift),
    };

    private static readonly string[] timerunTexts =
    {
        "Five seconds a row.\nThree hearts.\nHow far can you go?",
        "Five seconds a row.\nFour hearts.\nHow far can you go?",
        "Five seconds a row.\nFive hearts.\nHow far can you go?",
    };

    // As many hearts as the player's runs open with: the level's gift slots count.
    private static string TimerunText() => timerunTexts[Timerun.TimerunGameManager.SlotsAt(SaveKeys.level.Get()) - 3];
}
