/*
 * Assembles the level scene in code: Build puts the logic components on one object, creates the
 * board, display and panels, and stores references to them in those components' fields. The
 * private helpers take the components as arguments and fill their fields, so most results travel
 * through GameManager, WinLose and Pause and not through return values. Order matters because
 * later steps read fields that earlier ones set: the board supplies the bomb stock the result
 * panels write to, and the gift cards are hung on panels that must already exist. Panels made as
 * covers start hidden, and button clicks and animation events call back into the components.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Level;

namespace Hueline.Game.Scenes;

/// <summary>
/// The level scene: the shared board parts, plus what is the level's own: its captions and row
/// counter, the one-time information panels and the win and lose panels.
/// </summary>
public static class GameSceneBuilder
{
    public static void Build()
    {
        // Components first, so that every reference below can point at them.
        var logic = new GameObject("Logic");
        var levels = logic.AddComponent<Levels>();
        var gm = logic.AddComponent<GameManager>();
        var winLose = logic.AddComponent<WinLose>();
        var ev = logic.AddComponent<Level.Event>();
        ev.winlose = winLose;
        var pause = logic.AddComponent<Pause>();
        gm.level = levels;
        gm.pause = pause;

        BoardParts.SoundHolder<SoundHandler>(Sounds.Error, Sounds.Correct, Sounds.Explosion, Sounds.Win, Sounds.Lose);
        BoardParts.SquareTemplates(gm);

        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);

        var game = Kit.Obj("Game", null, 0, 0, Kit.W, Kit.H);
        BuildHud(game, gm, levels, pause, winLose);
        var play = BoardParts.Play<Bomb>(game, gm);
        // Has to be set before BuildResultPanels, which writes winB and loseB through gm.bombs.
        // winLose.stock refers to the same object.
        gm.bombs = play.stock;
        winLose.stock = play.stock;
        levels.rgPanel = play.countIn;

        // The large caption shown during the count-in, over its dimmed board.
        var bigLevel = Kit.Label("LevelText", game, 0, BoardParts.BoardY + 200, Kit.W, 130, "LEVEL", 104, Palette.Accent);
        bigLevel.bold = true;
        // Both components hold this one Text, so a change made through either shows in the other.
        levels.levelText = bigLevel;
        gm.levelText = bigLevel;
        BuildInfoPanels(gm);
        // Must run before the gift cards are built: that step takes child 0 of wl.winPanel and of
        // wl.heartEarnPanel as the cards to add to.
        BuildResultPanels(gm, winLose, pause, ev);
        GiftCardsPartBuilder.Build(winLose);
        BoardParts.PausePanel(gm, pause, "Restart this level?", winLose.RestartLevel);
        // These two lines copy the references as they are now, so they have to follow
        // BuildInfoPanels, where the panels are assigned.
        pause.useBombsPanel = gm.bombInfoPanel;
        pause.thumbsPanel = gm.thumbInfoPanel;

        var giftBomb = logic.AddComponent<Ads.GiftBomb>();
        giftBomb.winLose = winLose;
        winLose.giftAd = giftBomb;
        AdParts.RewardedPanels(giftBomb);
        // The panel is read from giftBomb as this call is made, so connectionErrorPanel has to be
        // set by then.
        AdParts.AddInterAd(logic, giftBomb.connectionErrorPanel);

        var (fade, fadeAnim) = BoardParts.Fades(pause);
        winLose.fadePanel = fade;
        winLose.fadeAnim = fadeAnim;
    }

    // ---------------------------------------------------------------- head-up display

    private static void BuildHud(GameObject game, GameManager gm, Levels levels, Pause pause, WinLose winLose)
    {
        BoardParts.PauseButton(game, pause);

        var sm = Kit.Label("SmLevelText", game, 140, 36, 440, 60, "LEVEL", 46, Palette.Accent, active: false);
        sm.bold = true;
        levels.smLevelText = sm;
        gm.smLevelText = sm;

        // One counter with three holders: gm and winLose keep its Text, levels keeps its
        // GameObject. It starts inactive, as does the small caption above it, so it stays unseen
        // until activated.
        var counter = Kit.Label("Counter", game, 140, 98, 440, 80, "0 / 0", 68, Palette.Text, active: false);
        counter.bold = true;
        gm.countText = counter;
        levels.counterText = counter.gameObject;
        winLose.mainScore = counter;

        winLose.ticktock = BoardParts.Clock<ClockController>(game).ticktock;
    }

    // ---------------------------------------------------------------- one-time panels

    private static void BuildInfoPanels(GameManager gm)
    {
        // Cover leaves the panel inactive and makes it catch clicks, so once shown it blocks the
        // board until it is closed by the button, Enter or Escape.
        var bombInfo = Kit.Cover("BombInfoPanel", null, Palette.Dim);
        var card = Kit.Card("Card", bombInfo, 600, 640);
        Kit.Label("Title", card, 0, 40, 600, 80, "BOMBS", 64, Palette.Accent).bold = true;
        Kit.Icon("Icon", card, 240, 140, 120, 120, Shape.Bomb, Palette.Text);
        Kit.Label("Line1", card, 20, 290, 560, 56, "The meter fills as you play.", 36, Palette.Text);
        Kit.Label("Line2", card, 20, 346, 560, 56, "When it is full, a bomb answers", 36, Palette.Text);
        Kit.Label("Line3", card, 20, 402, 560, 56, "the rest of the row at once.", 36, Palette.Text);
        Kit.Btn("Close", card, 150, 500, 300, 96, "GOT IT", Palette.Good, gm.CloseBombInfo, Key.Enter, Key.Escape);
        gm.bombInfoPanel = bombInfo;

        var thumbInfo = Kit.Cover("ThumbInfoPanel", null, Palette.Dim);
        var card2 = Kit.Card("Card", thumbInfo, 600, 640);
        Kit.Label("Title", card2, 0, 40, 600, 80, "START AT THE ARROW", 50, Palette.Accent).bold = true;
        Kit.Icon("Arrow", card2, 90, 170, 80, 80, Shape.ArrowRight, Palette.Accent);
        // Four squares alternate between the first two colours. With a step of 84 and a width of
        // 78 they start at 190, 274, 358 and 442, leaving gaps of 6 and ending at 520.
        for (int i = 0; i < 4; i++)
        {
            // Tint replaces the colour passed to Icon with the scheme's colour for role i % 2,
            // keeping only the alpha, and adds the component that holds that role.
            var sq = Kit.Tint(Kit.Icon("Sq" + i, card2, 190 + i * 84, 166, 78, 78, Shape.RoundedRect, Palette.Squares[i % 2]), i % 2).gameObject;
            Kit.Icon("Symbol", sq, 17, 17, 44, 44, Palette.Symbols[i % 2], new Color(0.06f, 0.07f, 0.14f, 0.62f));
        }
        Kit.Label("Line1", card2, 20, 290, 560, 56, "Answer the squares one by one,", 36, Palette.Text);
        Kit.Label("Line2", card2, 20, 346, 560, 56, "from the marked end inwards.", 36, Palette.Text);
        var keysLine = Kit.Label("Line3", card2, 20, 402, 560, 56, "", 36, Palette.Text);
        // The label is created empty; SettingsChanged is called by hand here, so the line need not
        // wait for a change of settings.
        keysLine.gameObject.AddComponent<Shell.ColourKeysLine>().SettingsChanged();
        Kit.Btn("Close", card2, 150, 500, 300, 96, "GOT IT", Palette.Good, gm.CloseThumbInfo, Key.Enter, Key.Escape);
        gm.thumbInfoPanel = thumbInfo;
    }

    // ---------------------------------------------------------------- level end

    private static void BuildResultPanels(GameManager gm, WinLose wl, Pause pause, Level.Event ev)
    {
        // Shared by both ResultPanel calls, each of which appends one lock cover: win first, then
        // lose. It is turned into an array only after both have run.
        var locks = new List<GameObject>();
        // The win panel's buttons sit below the gift cards' shelf.
        float winButtonsY = GiftCardsPartBuilder.ShelfY + GiftCardsPartBuilder.CardHeight + 16;
        // The win buttons start at 308 + 232 + 16 = 556, which makes this card 556 + 370 = 926
        // high. The lose card has no shelf, starts its buttons at 490 and is 860 high.
        var win = ResultPanel("WinPanel", "LEVEL COMPLETE!", Palette.Good, "NEXT LEVEL", winButtonsY, wl, pause, ev, locks,
            out var winScore, out var winB, out var nextButtons);
        var lose = ResultPanel("LosePanel", "TIME'S UP!", Palette.Bad, "REPLAY", 490, wl, pause, ev, locks,
            out var loseScore, out var loseB, out var retryButtons);
        wl.winPanel = win;
        wl.losePanel = lose;
        // The same object as losePanel, so hiding or showing one does it to the other.
        wl.retryPanel = lose;
        wl.nextButtons = nextButtons;
        wl.retryButtons = retryButtons;
        wl.winScore = winScore;
        wl.loseScore = loseScore;
        wl.winBombTxt = winB;
        wl.timerunLocks = locks.ToArray();
        gm.bombs.winB = winB;
        gm.bombs.loseB = loseB;
        pause.nextPanel = win;
        pause.retryPanel = lose;
        pause.nextButtons = nextButtons;
        pause.retryButtons = retryButtons;

        // The gift panels: shown while a collected gift lands.
        var gift = Kit.Cover("GiftEarnPanel", null, Palette.Dim);
        var gcard = Kit.Card("Card", gift, 440, 360);
        Kit.Icon("Icon", gcard, 160, 50, 120, 120, Shape.Bomb, Palette.Text);
        wl.giftBombsTxt = Kit.Label("Amount", gcard, 0, 200, 440, 100, "x 0", 72, Palette.Accent);
        var giftSound = gift.AddComponent<BombSound>();
        BoardParts.AddSource(gift, Sounds.Gift);
        wl.giftEarnPanel = gift;
        // The sound is an event of the pop-in at 0.05, so it is played by the animation and needs
        // no separate call when the panel is shown.
        BoardParts.PopIn(gcard, 1.2f, out var giftAnim).At(0.05f, giftSound.PlayBomb);
        wl.giftAnim = giftAnim;

        var heart = Kit.Cover("HeartEarnPanel", null, Palette.Dim);
        var hcard = Kit.Card("Card", heart, 440, 360);
        Kit.Icon("Icon", hcard, 160, 60, 120, 120, Shape.Heart, Palette.Bad);
        // GiftCardsPartBuilder finds this label by the name "Text" and adds a detail line at 290,
        // right below its end; renaming it breaks that lookup.
        Kit.Label("Text", hcard, 0, 210, 440, 80, "EXTRA HEART", 48, Palette.Text);
        var heartSound = heart.AddComponent<HeartSound>();
        heartSound.heartAudio = BoardParts.AddSource(heart, Sounds.Heart);
        BoardParts.PopIn(hcard, 1.2f, out var heartAnim).At(0.05f, heartSound.PlaySound);
        wl.heartEarnPanel = heart;
        wl.heartAnim = heartAnim;
    }

    /// <summary>
    /// Builds one end-of-level panel, hidden at first. The caller gets the texts and button group
    /// through the out parameters and must store them; the lock cover is added to the caller's
    /// list. buttonsY also sets the card's height.
    /// </summary>
    private static GameObject ResultPanel(string name, string title, Color titleColor, string mainCaption, float buttonsY,
        WinLose wl, Pause pause, Level.Event ev, List<GameObject> locks,
        out Text score, out Text bombText, out GameObject buttons)
    {
        var panel = Kit.Cover(name, null, Palette.Dim);
        const float buttonsHeight = 370;
        float height = buttonsY + buttonsHeight;
        // Cards taller than Kit.H - 400 are centred; shorter ones start at 200 from the top and
        // not lower.
        var card = Kit.Card("Card", panel, 600, height, Math.Min(200, (Kit.H - height) / 2));
        Kit.Label("Title", card, 0, 40, 600, 90, title, 58, titleColor).bold = true;
        score = Kit.Label("Score", card, 0, 140, 600, 90, "0 / 0", 72, Palette.Text);
        score.bold = true;
        Kit.Icon("BombIcon", card, 220, 238, 56, 56, Shape.Bomb, Palette.Text);
        bombText = Kit.Label("Bombs", card, 286, 226, 200, 80, "0", 56, Palette.Text, TextAlign.Left);

        // The buttons sit under one parent so that they can be switched as a group while the title
        // and score stay in view.
        buttons = Kit.Obj("Buttons", card, 0, buttonsY, 600, buttonsHeight);
        // Both panels call the same method and differ only in caption, so choosing between next
        // level and replay is left to NextOrReplay.
        Kit.Btn("Main", buttons, 100, 0, 400, 100, mainCaption, Palette.Good, wl.NextOrReplay, Key.Enter);
        var tr = Kit.Btn("Timerun", buttons, 40, 120, 250, 90, "TIME RUN", Palette.Button, wl.GoTimerun);
        // Matches the button's 250 by 90 and catches clicks, so while active it takes the presses
        // meant for Timerun. Blocker creates it inactive, so the button is open until the cover is
        // activated.
        var lockCover = Kit.Blocker("Lock", tr.gameObject, 0, 0, 250, 90, new Color(0.1f, 0.11f, 0.2f, 0.7f));
        var badge = Kit.Icon("Badge", lockCover, 214, -14, 48, 48, Shape.Circle, Palette.PanelLight);
        Kit.Icon("Icon", badge.gameObject, 10, 8, 28, 30, Shape.Lock, Palette.Text);
        locks.Add(lockCover);
        BoardParts.ShopAndHome(buttons, pause, 310, 120, 175, 230);

        // The checks hang on the pop-in, so they run when the panel is shown and not while the
        // scene is built: CheckTimerun at 0.2, then CheckInter at 0.3.
        BoardParts.PopIn(card, 0.35f, out _).At(0.2f, ev.CheckTimerun).At(0.3f, ev.CheckInter);
        return panel;
    }
}
