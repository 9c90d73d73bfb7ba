using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;

namespace Hueline.Game.Level;

/// <summary>
/// One gift card of the win panel: locked until its level, then filled one step per level won,
/// then offering its gift; once taken it is never shown again.
/// </summary>
public sealed class RewardInfo : Component
{
    // Set per card by the scene.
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

    private string objectTag;
    private string gotReward;
    private int currentLevel;
    private int barValue;
    private bool isFirst;

    protected override void Awake()
    {
        objectTag = gameObject.tag;
        gotReward = "got" + objectTag;
        if (Prefs.GetInt(gotReward) == 1)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        currentLevel = Prefs.GetInt("level");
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
        levelBar.value = Prefs.GetFloat(objectTag);
        AddFill();
    }

    public void AddFill()
    {
        barValue = (int)levelBar.value + 1;
        StartSequence(AnimateFill(barValue));
        Prefs.SetFloat(objectTag, barValue);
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
        Platform.analytics.LogEvent("col_" + gotReward);
        wl.AddBombs(rewardValue, gotReward, buttons, collected);
    }

    /// <summary>The time-run card's dismissal: under its fixed key, whatever the card's tag.</summary>
    public void LaterButton()
    {
        Prefs.SetInt("gotl20", 1);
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
    public string GetTag() => gotReward;
}
