using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Game.Timerun;

/// <summary>
/// Runs a time run: the same board as the level mode, with a short clock per row, hearts as
/// lives, one point per completed row, and rows that grow harder with the score.
/// </summary>
public sealed partial class TimerunGameManager : Component
{
    public static bool isChecking;
    public static bool isBegin;

    public GameObject explainPanel;

    protected override void Awake()
    {
        isChecking = false;
        isExtraHeart = false;
        isBegin = true;
    }

    protected override void Start()
    {
        Time.timeScale = 0f;
        scoreCount = 0;
        SetUpHearts();
        ReadHighscore();
        if (Prefs.HasKey("trfirstopen")) return;
        Prefs.SetInt("gotl20", 1);
        Prefs.SetInt("trunlocked", 1);
        Platform.analytics.LogEvent("timerun");
        explainPanel.SetActive(true);
    }

    public void CloseExplain()
    {
        Prefs.SetInt("trfirstopen", 1);
        explainPanel.SetActive(false);
    }
}
