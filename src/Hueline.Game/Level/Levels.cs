using Hueline.Game.Board;
using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Ads;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// Decides which level is played and sets it up before the round: the row of the level table,
/// the colour mix, the captions, and the count of level starts that paces full-screen adverts.
/// </summary>
public sealed class Levels : Component
{
    public GameObject rgPanel;
    public GameObject counterText;
    public Text levelText;
    public Text smLevelText;
    public int[] levelValues = new int[LevelInfo.MINI_SIZE];

    public static int currentLevel;
    public static int interCounter;
    public static int INTER_CYCLE = 6;

    // Past the last level the hardest twenty rows come round again.
    public const int REPEAT_FROM = 101;
    public const int REPEAT_COUNT = 20;

    protected override void Awake()
    {
        interCounter = SaveKeys.levelStarts.Get();
        if (SaveKeys.level.Has)
        {
            currentLevel = SaveKeys.level.Get();
            if (currentLevel < 1)
            {
                // The menu's level arrows can push the stored level below 1; play and store level 1.
                currentLevel = 1;
                SaveKeys.level.Set(1);
            }
        }
        else
        {
            currentLevel = 1;
            SaveKeys.level.Set(1);
        }
        SetInterValue();
        levelValues = LevelInfo.GetLevelValues(TableIndex(currentLevel));
        SetLevel();
    }

    protected override void Start()
    {
        if (AdvertPacing.Due(ref interCounter, INTER_CYCLE, SaveKeys.levelStarts)) WinLose.playAd = true;
    }

    /// <summary>The 0-based row of the level table that a level number plays.</summary>
    public static int TableIndex(int level)
    {
        if (level < 1) return 0;
        if (level <= LevelInfo.MAX_SIZE) return level - 1;
        return REPEAT_FROM - 1 + (int)((level - (long)LevelInfo.MAX_SIZE - 1) % REPEAT_COUNT);
    }

    public void PlayGame()
    {
        counterText.SetActive(true);
        rgPanel.SetActive(true);
    }

    public static int GetLevel() => currentLevel;

    public static void IncrementInterCounter()
    {
        interCounter = AdvertPacing.Counted(interCounter, SaveKeys.levelStarts);
    }

    private void SetLevel()
    {
        IncrementInterCounter();
        ClockController.gameTime = levelValues[0];
        GameManager.squareMIN = levelValues[1];
        GameManager.squareMAX = levelValues[2];
        GameManager.winScore = levelValues[3];
        SetColPercent();
        levelText.text = "LEVEL " + currentLevel;
        smLevelText.text = levelText.text;
    }

    private static void SetInterValue()
    {
        int l = currentLevel;
        if (l >= 7 && l <= 10) INTER_CYCLE = 5;
        else if (l >= 11 && l <= 20) INTER_CYCLE = 4;
        else if (l >= 21 && l <= 30) INTER_CYCLE = 3;
    }

    // Upper bound of each level range and its shares; -1 leaves that share as the last level set it.
    private static readonly int[,] mix =
    {
        { 3, 50, 50, -1, -1 }, { 6, 2, 45, 43, -1 }, { 10, 45, 47, 8, -1 }, { 13, 43, 43, 8, 5 },
        { 15, 41, 41, 10, 8 }, { 19, 45, 45, 6, 3 }, { 20, 43, 42, 9, 3 }, { 23, 45, 45, 8, 2 },
        { 26, 48, 48, 2, 2 }, { 31, 40, 40, 12, 2 }, { 35, 40, 40, 0, 2 }, { 40, 35, 35, 30, -1 },
        { 43, 34, 34, 30, 0 }, { 47, 5, 5, 45, 45 }, { 50, 33, 33, 24, 10 }, { 53, 15, 42, 42, 1 },
        { 56, 40, 40, 16, 4 }, { 60, 35, 35, 30, -1 }, { 64, 20, 40, 40, -1 }, { 70, 14, 41, 41, 3 },
        { 80, 12, 44, 44, -1 }, { 85, 45, 45, 0, 10 }, { 90, 38, 38, 0, 0 }, { 92, 0, 0, 49, 49 },
        { 100, 15, 15, 35, 35 }, { 103, 40, 40, 2, 0 }, { 110, 35, 35, 0, 5 }, { 115, 33, 33, 7, 7 },
        { 120, 35, 35, 5, 5 }, { 125, 37, 37, 23, -1 }, { 150, 36, 36, 25, -1 }, { 165, 35, 35, 25, -1 },
        { 180, 34, 34, 25, -1 }, { 200, 33, 33, 25, -1 }, { 215, 32, 32, 26, -1 }, { 225, 31, 31, 26, -1 },
        { 230, 30, 30, 27, -1 }, { 240, 29, 29, 27, -1 }, { 270, 27, 27, 28, -1 }, { 300, 27, 27, 27, -1 },
        { 330, 26, 26, 26, -1 }, { int.MaxValue, 25, 25, 25, -1 },
    };

    private static void SetColPercent()
    {
        int l = currentLevel;
        for (int i = 0; i < mix.GetLength(0); i++)
        {
            if (l > mix[i, 0]) continue;
            GameManager.redPer = mix[i, 1];
            GameManager.bluePer = mix[i, 2];
            if (mix[i, 3] >= 0) GameManager.yellowPer = mix[i, 3];
            if (mix[i, 4] >= 0) GameManager.greenPer = mix[i, 4];
            return;
        }
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref rgPanel);
        map.Ref(ref counterText);
        map.Ref(ref levelText);
        map.Ref(ref smLevelText);
    }
}
