using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Timerun;

namespace Hueline.Game.Scenes;

/// <summary>
/// The time-run scene: the board shared with the level mode, and its own hearts, score,
/// highscore, per-row clock, one-time explanation and finish panel.
/// </summary>
public static class TimerunSceneBuilder
{
    public static void Build()
    {
        // Components first, so that every reference below can point at them.
        var logic = new GameObject("Logic");
        logic.AddComponent<TimeRunSetUp>();
        var gm = logic.AddComponent<TimerunGameManager>();
        var finish = logic.AddComponent<TimerunFinish>();
        var ev = logic.AddComponent<TimerunEvent>();
        ev.trFinish = finish;
        var pause = logic.AddComponent<PauseTimerun>();
        gm.pause = pause;

        BoardParts.SoundHolder<TimerunSoundHandler>(Sounds.Error, Sounds.Correct, Sounds.Explosion, Sounds.Lose);
        BoardParts.SquareTemplates(gm);

        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);
        var game = Kit.Obj("Game", null, 0, 0, Kit.W, Kit.H);
        BoardParts.PauseButton(game, pause);
        BuildClock(game, finish);
        BuildScore(game, gm);
        BuildHearts(game, gm);
        var bombs = BoardParts.Play<TimerunBomb>(game, gm).stock;
        gm.bombs = bombs;

        BuildExplainPanel(gm);
        BuildFinishPanel(finish, ev, pause, bombs);
        BoardParts.PausePanel(gm, pause, "Start a new run?", finish.RestartLevel);
        pause.useBombsPanel = gm.explainPanel;
        // The full-screen advert between runs, loaded at a run's start and shown at its finish.
        AdParts.AddInterAd(logic);

        var (fade, fadeAnim) = BoardParts.Fades(pause);
        finish.fadePanel = fade;
        finish.fadeAnim = fadeAnim;
    }

    // The row clock sits where the level's round clock does. Its ticking is on from the start
    // and is played, paused and stopped by the clock itself, row by row.
    private static void BuildClock(GameObject game, TimerunFinish finish)
    {
        var clock = BoardParts.Clock<ClockTimerun>(game);
        clock.ticktock.GetComponent<AudioSource>().playOnEnable = false;
        clock.ticktock.SetActive(true);
        finish.ticktock = clock.ticktock;
    }

    // ---------------------------------------------------------------- score, highscore, hearts

    private static void BuildScore(GameObject game, TimerunGameManager gm)
    {
        var counter = Kit.Label("Counter", game, 140, 28, 440, 84, "0", 72, Palette.Text);
        counter.bold = true;
        gm.counterTxt = counter;
        // Beside the score, clear of the clock: the run is played below full pace.
        var mark = Kit.Box("AssistMark", game, 446, 16, 132, 44, Palette.PanelLight, active: false);
        mark.cornerRadius = 0.5f;
        Kit.Label("Text", mark.gameObject, 0, 0, 132, 44, "ASSIST", 30, Palette.Accent).bold = true;
        gm.assistMark = mark.gameObject;
        var best = Kit.Label("HighscoreText", game, 16, 1098, 250, 110, "HIGHSCORE\n0", 34, Palette.Accent);
        best.bold = true;
        gm.highscoreText = best;
    }

    private const float HeartSize = 56, HeartGap = 14;

    private static void BuildHearts(GameObject game, TimerunGameManager gm)
    {
        // The open slots stay centred: the row lays out only the slots that are shown.
        var row = Kit.Obj("Hearts", game, 140, 116, 440, HeartSize);
        var h = row.AddComponent<HorizontalLayout>();
        h.spacing = HeartGap;
        h.childAlignment = Alignment.MiddleCenter;
        var hearts = new GameObject[5];
        var locked = new GameObject[2];
        var giftTexts = new Text[2];
        for (int i = 0; i < 5; i++)
        {
            // The fourth and fifth slots stay hidden until the stored level or a gift opens them.
            var slot = Kit.Obj("Slot" + (i + 1), row, 0, 0, HeartSize, HeartSize, active: i < 3);
            // A dim heart marks the place of a heart that has been lost.
            Kit.Icon("Empty", slot, 0, 0, HeartSize, HeartSize, Shape.Heart, Palette.PanelLight);
            hearts[i] = Kit.Icon("Heart", slot, 0, 0, HeartSize, HeartSize, Shape.Heart, Palette.Bad).gameObject;
            if (i < 3) continue;
            locked[i - 3] = slot;
            // The gift count: a badge on the slot's corner, shown only when the slot holds a gift.
            var badge = Kit.Icon("GiftCount", slot, HeartSize - 22, -12, 36, 36, Shape.Circle, Palette.Accent, active: false);
            var count = badge.gameObject.AddComponent<Text>();
            count.text = "0";
            count.fontSize = 26;
            count.color = Palette.BackgroundDeep;
            count.align = TextAlign.Center;
            count.bold = true;
            giftTexts[i - 3] = count;
        }
        gm.hearts = hearts;
        gm.lockedHearts = locked;
        gm.heartFourTxt = giftTexts[0];
        gm.heartFiveTxt = giftTexts[1];
    }

    // ---------------------------------------------------------------- one-time explanation

    private static void BuildExplainPanel(TimerunGameManager gm)
    {
        var panel = Kit.Cover("ExplainPanel", null, Palette.Dim);
        var card = Kit.Card("Card", panel, 620, 760);
        Kit.Label("Title", card, 0, 40, 620, 80, "TIME RUN", 68, Palette.Accent).bold = true;
        Kit.Icon("Clock", card, 130, 150, 100, 100, Shape.Clock, Palette.Text);
        for (int i = 0; i < 3; i++)
            Kit.Icon("Heart" + i, card, 280 + i * 74, 166, 66, 66, Shape.Heart, Palette.Bad);
        string[] lines =
        {
            "Every row has 5 seconds.",
            "A wrong colour or a row out of",
            "time costs a heart.",
            "Each finished row scores a point.",
            "The run ends with the last heart.",
        };
        for (int i = 0; i < lines.Length; i++)
            Kit.Label("Line" + (i + 1), card, 20, 290 + i * 56, 580, 56, lines[i], 36, Palette.Text);
        Kit.Btn("Close", card, 160, 620, 300, 100, "LET'S GO", Palette.Good, gm.CloseExplain, Key.Enter, Key.Escape);
        gm.explainPanel = panel;
    }

    // ---------------------------------------------------------------- finish

    private static void BuildFinishPanel(TimerunFinish finish, TimerunEvent ev, PauseTimerun pause, TimerunBomb bombs)
    {
        var panel = Kit.Cover("FinishPanel", null, Palette.Dim);
        var card = Kit.Card("Card", panel, 600, 760, 230);
        Kit.Label("Title", card, 0, 40, 600, 90, "RUN OVER", 62, Palette.Bad).bold = true;
        Kit.Label("ScoreCaption", card, 0, 140, 600, 50, "SCORE", 34, Palette.TextSoft);
        var score = Kit.Label("Score", card, 0, 186, 600, 120, "0", 110, Palette.Text);
        score.bold = true;
        finish.achievedScore = score;

        var badge = Kit.Box("NewHighscore", card, 100, 318, 400, 70, Palette.Accent, active: false);
        badge.cornerRadius = 0.5f;
        Kit.Icon("Star", badge.gameObject, 20, 13, 44, 44, Shape.Star, Palette.BackgroundDeep);
        var badgeText = Kit.Label("Text", badge.gameObject, 70, 0, 310, 70, "NEW HIGHSCORE!", 34, Palette.BackgroundDeep);
        badgeText.bold = true;
        ev.newHS = badge.gameObject;
        ev.newHSText = badgeText;

        Kit.Icon("BombIcon", card, 220, 416, 56, 56, Shape.Bomb, Palette.Text);
        bombs.finishB = Kit.Label("Bombs", card, 286, 404, 200, 80, "0", 56, Palette.Text, TextAlign.Left);

        var buttons = Kit.Obj("Buttons", card, 0, 510, 600, 230);
        var retryConf = BoardParts.Confirm(panel, "RetryPanel", "Start a new run?", finish.RestartLevel, null, backSaysNo: true);
        retryConf.FindChild("No").GetComponent<Button>().onClick = () => retryConf.SetActive(false);
        Kit.Btn("Retry", buttons, 100, 0, 400, 100, "RETRY", Palette.Good, () => retryConf.SetActive(true), Key.Enter);
        BoardParts.ShopAndHome(buttons, pause, 40, 124, 310, 124);
        finish.finishPanel = panel;
        finish.retryPanel = retryConf;
        pause.finishPanel = panel;
        pause.retryPanel = retryConf;

        // The card pops in; the badge and the advert check come once it has landed.
        BoardParts.PopIn(card, 0.6f, out _).At(0.35f, ev.EnableHighscore).At(0.5f, ev.CheckInter);
    }
}
