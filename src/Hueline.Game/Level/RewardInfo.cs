using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// One gift card of the win panel: locked until its level, then filled one step per level won,
/// then offering its gift; once taken it is never shown again. Its buttons are bound to the
/// operations below by the card's look (GiftCardsPartBuilder).
/// </summary>
public sealed class RewardInfo : Component
{
    // Set per card by the shelf.
    public GiftCard card;
    public int unlockLevel;
    public int levelsToDo;
    public int rewardValue;
    public bool isLocked = true;

    public GameObject buttons;
    public GameObject lockImg;
    public GameObject collected;
    public Text counter;
    public Slider levelBar;
    public WinLose wl;
    /// <summary>The shared panels' texts a card fills in before it opens them.</summary>
    public Text heartTitle, heartDetail, doubleAmount;

    private int currentLevel;
    private int barValue;
    private bool isFirst;

    protected override void Awake()
    {
        if (card.taken.IsSet)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        currentLevel = SaveKeys.level.Get();
        if (currentLevel == unlockLevel)
        {
            // Unlocked by this very level: it starts filling from the next one.
            isFirst = true;
            lockImg.SetActive(false);
        }
        else if (currentLevel > unlockLevel)
        {
            isLocked = false;
            isFirst = false;
            lockImg.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (isLocked || isFirst) return;
        levelBar.value = card.bar.Get();
        AddFill();
    }

    public void AddFill()
    {
        barValue = (int)levelBar.value + 1;
        StartSequence(AnimateFill(barValue));
        card.bar.Set(barValue);
    }

    // Runs on real time: the win panel is up while game time is frozen.
    public IEnumerator<float> AnimateFill(float targetFill)
    {
        float initial = levelBar.value;
        float elapsed = 0f;
        float duration = Math.Max(Math.Abs(targetFill - initial), 0.5f);
        WriteCounter();
        while (elapsed < duration)
        {
            elapsed += Time.unscaledDeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float s = 3f * t * t - 2f * t * t * t;
            levelBar.value = initial + (targetFill - initial) * s;
            yield return Wait.Frame;
        }
        levelBar.value = targetFill;
        WriteCounter();
        // The bar keeps its value inside its range, so a card past full reads as full.
        if (levelBar.value >= levelsToDo)
        {
            levelBar.gameObject.SetActive(false);
            buttons.SetActive(true);
        }
    }

    private void WriteCounter() => counter.text = (int)levelBar.value + " / " + levelsToDo;

    public void CollectGift()
    {
        Platform.analytics.LogEvent("col_" + card.taken.name);
        wl.AddBombs(rewardValue, card.taken, buttons, collected);
    }

    /// <summary>The x2 button: the offer names the doubled amount, and the level end remembers this card.</summary>
    public void OfferDouble()
    {
        doubleAmount.text = "and take x " + (2 * card.value) + " bombs";
        wl.OpenDoubleConfirm(gameObject);
    }

    /// <summary>A heart card's collect: the gift panel says what was given, rounds or a slot.</summary>
    public void CollectHeart()
    {
        bool rounds = card.kind == GiftKind.HeartRounds;
        string slot = card.value < 0 ? "4TH" : "5TH";
        heartTitle.text = rounds ? "EXTRA HEART" : slot + " HEART SLOT";
        heartDetail.text = rounds ? "in your next " + card.value + " time runs" : "open for good, no extra rounds";
        wl.CollectHeart(card);
        CloseHeartReward();
    }

    /// <summary>The time-run card's dismissal: under the time-run card's key, whatever this card's tag.</summary>
    public void LaterButton()
    {
        GiftCards.Timerun.taken.Mark();
        buttons.SetActive(false);
        collected.SetActive(true);
    }

    /// <summary>Bound beside <see cref="WinLose.CollectHeart"/>, which writes the card's key.</summary>
    public void CloseHeartReward()
    {
        buttons.SetActive(false);
        collected.SetActive(true);
    }

    public int GetValue() => rewardValue;
    public string GetTag() => card.taken.name;

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref buttons);
        map.Ref(ref lockImg);
        map.Ref(ref collected);
        map.Ref(ref counter);
        map.Ref(ref levelBar);
        map.Ref(ref wl);
        map.Ref(ref heartTitle);
        map.Ref(ref heartDetail);
        map.Ref(ref doubleAmount);
    }
}
