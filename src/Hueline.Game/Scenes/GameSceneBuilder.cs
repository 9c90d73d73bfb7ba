using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Level;
using Hueline.Game.Shell;

namespace Hueline.Game.Scenes;

/// <summary>
/// The level scene: the board with its folding row path, the colour and bomb buttons, the clock,
/// the count-in, the information panels, the result panels, the pause and the sounds.
/// </summary>
public static class GameSceneBuilder
{
    // Board geometry: squares of 78 with gaps of 8; 7 along the main strip, 6 up each column, 6 on top.
    public const float Square = 78f;
    public const float Gap = 8f;
    public const float BoardX = (Kit.W - (7 * Square + 6 * Gap)) / 2f;
    public const float BoardY = 200f;
    public const float BoardW = 7 * Square + 6 * Gap;
    public const float ColumnH = 6 * Square + 5 * Gap;

    /// <summary>The path of the colour button that answers a colour code.</summary>
    public static string ColourButtonPath(int code) => "ColourButtons/Colour" + (code + 1);

    private static readonly Key[] ColourKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };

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

        var soundObj = new GameObject("Sounds");
        AddSource(soundObj, Sounds.Error);
        AddSource(soundObj, Sounds.Correct);
        AddSource(soundObj, Sounds.Explosion);
        AddSource(soundObj, Sounds.Win);
        AddSource(soundObj, Sounds.Lose);
        soundObj.AddComponent<SoundHandler>();

        // Templates live under a hidden holder: copies are unseen until they are moved into a panel.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        gm.colorsArray = new GameObject[5];
        for (int i = 0; i < 5; i++) gm.colorsArray[i] = SquareTemplate(templates, i);

        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);

        var game = Kit.Obj("Game", null, 0, 0, Kit.W, Kit.H);
        BuildHud(game, gm, levels, pause, winLose);
        BuildBoard(game, gm);
        BuildColourButtons(game, gm);
        BuildBomb(game, gm);

        BuildReadyGo(game, gm, levels);

        // The large caption shown during the count-in, over its dimmed board.
        var bigLevel = Kit.Label("LevelText", game, 0, BoardY + 200, Kit.W, 130, "LEVEL", 104, Palette.Accent);
        bigLevel.bold = true;
        levels.levelText = bigLevel;
        gm.levelText = bigLevel;
        BuildInfoPanels(gm);
        BuildResultPanels(gm, winLose, pause, ev);
        BuildPausePanel(gm, winLose, pause);

        var giftBomb = logic.AddComponent<Ads.GiftBomb>();
        giftBomb.winLose = winLose;
        winLose.giftAd = giftBomb;
        AdParts.RewardedPanels(giftBomb);
        AdParts.AddInterAd(logic, giftBomb.connectionErrorPanel);

        var (fade, fadeAnim) = Kit.Fade("Fade", null);
        winLose.fadePanel = fade;
        winLose.fadeAnim = fadeAnim;
        Prime(fadeAnim);
        pause.fadePanel = fade;
        pause.fadeAnim = fadeAnim;
        Kit.FadeIn("FadeIn", null);
    }

    private static AudioSource AddSource(GameObject o, AudioClip clip)
    {
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    // ---------------------------------------------------------------- squares

    private static GameObject SquareTemplate(GameObject holder, int code)
    {
        var img = Kit.Box("Square" + code, holder, 0, 0, Square, Square, Palette.Squares[code]);
        img.cornerRadius = 0.18f;
        var o = img.gameObject;
        o.tag = Palette.Tags[code];
        // Children in this order: grey cover, error mark, effect; the symbol comes after them.
        var grey = Kit.Box("Grey", o, 0, 0, Square, Square, new Color(0.36f, 0.38f, 0.44f, 0.9f), active: false);
        grey.cornerRadius = 0.18f;
        // The error mark: a red frame round the tile (clear of the symbol) and a red cross.
        var err = Kit.Box("Error", o, 0, 0, Square, Square, Palette.Bad, active: false);
        err.cornerRadius = 0.18f;
        err.outline = 8f;
        Kit.Icon("Cross", err.gameObject, 6, 6, Square - 12, Square - 12, Shape.Cross, Palette.Bad);
        var fx = Kit.Icon("Particle", o, -14, -14, Square + 28, Square + 28, Shape.Spark, Palette.Text.WithAlpha(0.9f), active: false);
        var fxAnim = fx.gameObject.AddComponent<Animator>();
        fxAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        fxAnim.AddState(new AnimState("Burst", 0.35f)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0.5f), new KeyFrame(0.35f, 1.3f)))
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 1), new KeyFrame(0.35f, 0))));
        Kit.Icon("Symbol", o, Square * 0.22f, Square * 0.22f, Square * 0.56f, Square * 0.56f,
            Palette.Symbols[code], new Color(0.06f, 0.07f, 0.14f, 0.62f));
        var anim = o.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Idle holds the same track as Pop, so a copy finds its target once, when it is made.
        anim.AddState(new AnimState("Idle", 0.01f).With(new Track(AnimProperty.Scale, new KeyFrame(0, 1))));
        anim.AddState(new AnimState("Pop", 0.2f)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1), new KeyFrame(0.08f, 1.22f), new KeyFrame(0.2f, 1))));
        anim.OnTrigger("scale", "Pop");
        anim.enabled = false;
        return o;
    }

    // ---------------------------------------------------------------- head-up display

    private static void BuildHud(GameObject game, GameManager gm, Levels levels, Pause pause, WinLose winLose)
    {
        var pauseBtn = Kit.Btn("PauseButton", game, 24, 44, 100, 100, null, Palette.Button, pause.OpenPause, Key.P);
        Kit.Icon("Icon", pauseBtn.gameObject, 22, 22, 56, 56, Shape.Pause, Palette.Text);

        var sm = Kit.Label("SmLevelText", game, 140, 36, 440, 60, "LEVEL", 46, Palette.Accent, active: false);
        sm.bold = true;
        levels.smLevelText = sm;
        gm.smLevelText = sm;

        var counter = Kit.Label("Counter", game, 140, 98, 440, 80, "0 / 0", 68, Palette.Text, active: false);
        counter.bold = true;
        gm.countText = counter;
        levels.counterText = counter.gameObject;
        winLose.mainScore = counter;

        // The clock: a radial fill over a dark face, pulsing with a red ring in the last seconds.
        // The clock's own image is the red ring that pulses in the last seconds.
        var ringImg = Kit.Box("Clock", game, 590, 38, 112, 112, Palette.Bad.WithAlpha(0f), Shape.Ring);
        ringImg.outline = 8f;
        var clockObj = ringImg.gameObject;
        var clock = clockObj.AddComponent<ClockController>();
        Kit.Icon("Face", clockObj, 6, 6, 100, 100, Shape.Circle, Palette.PanelLight);
        var fill = Kit.Icon("Fill", clockObj, 6, 6, 100, 100, Shape.Circle, Palette.Accent);
        fill.fillMethod = FillMethod.Radial;
        fill.fillAmount = 1f;
        clock.fillImage = fill;
        Kit.Icon("Hand", clockObj, 32, 32, 48, 48, Shape.Clock, Palette.BackgroundDeep);
        var timerAnim = clockObj.AddComponent<Animator>();
        timerAnim.AddState(new AnimState("Idle", 0.01f)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1)))
            .With(new Track(AnimProperty.ImageAlpha, new KeyFrame(0, 0))));
        timerAnim.AddState(new AnimState("Warn", 1f).Loop()
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1), new KeyFrame(0.15f, 1.14f), new KeyFrame(0.5f, 1)))
            .With(new Track(AnimProperty.ImageAlpha, new KeyFrame(0, 1), new KeyFrame(0.5f, 0.45f), new KeyFrame(1f, 1))));
        clock.timerAnim = timerAnim;
        var tick = Kit.Obj("Ticktock", clockObj, 0, 0, 0, 0, active: false);
        var tickSrc = AddSource(tick, Sounds.Tick);
        tickSrc.loop = true;
        tickSrc.playOnEnable = true;
        clock.ticktock = tick;
        winLose.ticktock = tick;
    }

    // ---------------------------------------------------------------- board

    private static void BuildBoard(GameObject game, GameManager gm)
    {
        var board = Kit.Obj("Board", game, BoardX, BoardY, BoardW, 8 * Square + 7 * Gap);
        var shake = board.AddComponent<Animator>();
        shake.updateMode = AnimatorUpdateMode.UnscaledTime;
        shake.AddState(new AnimState("Idle", 0.01f).With(new Track(AnimProperty.OffsetX, new KeyFrame(0, 0))));
        shake.AddState(new AnimState("Shake", 0.3f).With(new Track(AnimProperty.OffsetX,
            new KeyFrame(0, 0), new KeyFrame(0.05f, -16), new KeyFrame(0.1f, 14), new KeyFrame(0.15f, -10),
            new KeyFrame(0.2f, 7), new KeyFrame(0.25f, -3), new KeyFrame(0.3f, 0))));
        shake.OnTrigger("shake", "Shake");
        gm.canvasAnim = shake;

        // A frame around the board whose tint is drawn afresh each round.
        var frame = Kit.Box("Frame", board, -16, -16, BoardW + 32, board.height + 32, Palette.Panel);
        frame.cornerRadius = 0.04f;
        frame.outline = 6f;
        frame.gameObject.AddComponent<ColorAndImage>();

        var top = Kit.Obj("TopColorPanel", board, 0, 0, BoardW, Square);
        var grid = top.AddComponent<GridLayout>();
        grid.cellWidth = Square;
        grid.cellHeight = Square;
        grid.spacingX = Gap;
        grid.columns = 7;
        grid.childAlignment = Alignment.MiddleRight;
        gm.topColorPanel = top;

        // The side columns stand on the ends of the main strip; their squares gather at the bottom.
        gm.leftColorPanel = Column("LeftColorPanel", board, 0);
        gm.rightColorPanel = Column("RightColorPanel", board, BoardW - Square);

        var main = Kit.Obj("ColorsPanel", board, 0, Square + Gap + ColumnH + Gap, BoardW, Square);
        var h = main.AddComponent<HorizontalLayout>();
        h.spacing = Gap;
        h.childAlignment = Alignment.MiddleCenter;
        gm.colorsPanel = main;

        gm.leftSide = Arrow("LeftSide", board, -60, main.y + 12, Shape.ArrowRight, 1);
        gm.rightSide = Arrow("RightSide", board, BoardW + 6, main.y + 12, Shape.ArrowLeft, -1);
    }

    private static GameObject Column(string name, GameObject board, float x)
    {
        var col = Kit.Obj(name, board, x, Square + Gap, Square, ColumnH);
        var v = col.AddComponent<VerticalLayout>();
        v.spacing = Gap;
        v.childAlignment = Alignment.LowerCenter;
        return col;
    }

    private static GameObject Arrow(string name, GameObject board, float x, float y, Shape shape, float dir)
    {
        var a = Kit.Icon(name, board, x, y, 54, 54, shape, Palette.Accent, active: false).gameObject;
        var anim = a.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(new AnimState("Nudge", 0.8f).Loop().With(new Track(AnimProperty.OffsetX,
            new KeyFrame(0, 0), new KeyFrame(0.4f, 8 * dir), new KeyFrame(0.8f, 0))));
        return a;
    }

    // ---------------------------------------------------------------- buttons

    private static void BuildColourButtons(GameObject game, GameManager gm)
    {
        const float size = 116, gap = 14;
        float x0 = (Kit.W - (5 * size + 4 * gap)) / 2f;
        var row = Kit.Obj("ColourButtons", game, 0, 912, Kit.W, size);
        for (int i = 0; i < 5; i++)
        {
            GameObject self = null;
            var b = Kit.Btn("Colour" + (i + 1), row, x0 + i * (size + gap), 0, size, size, null, Palette.Squares[i],
                () => gm.CompareColor(self), ColourKeys[i]);
            self = b.gameObject;
            self.tag = Palette.Tags[i];
            Kit.Icon("Symbol", self, size * 0.2f, size * 0.2f, size * 0.6f, size * 0.6f, Palette.Symbols[i],
                new Color(0.06f, 0.07f, 0.14f, 0.7f));
            Kit.Label("Key", self, 8, 4, 30, 32, (i + 1).ToString(), 26, new Color(0.06f, 0.07f, 0.14f, 0.85f), TextAlign.Left)
                .bold = true;
        }
    }

    private static void BuildBomb(GameObject game, GameManager gm)
    {
        var bombs = game.AddComponent<Bomb>();
        gm.bombs = bombs;
        var area = Kit.Obj("BombArea", game, 0, 1062, Kit.W, 200);
        var gameBomb = Kit.Obj("GameBomb", area, 0, 0, Kit.W, 200);
        bombs.gameBomb = gameBomb;

        const float cx = 296, cy = 10;
        Kit.Icon("MeterBack", gameBomb, cx, cy, 128, 128, Shape.Circle, Palette.PanelLight);
        var fill = Kit.Icon("BombFill", gameBomb, cx, cy, 128, 128, Shape.Circle, Palette.Accent);
        fill.fillMethod = FillMethod.Radial;
        gm.bombFill = fill;

        var fx = Kit.Icon("BombParticles", gameBomb, cx - 24, cy - 24, 176, 176, Shape.Spark, Palette.Accent.WithAlpha(0.8f), active: false);
        var fullSound = Kit.Obj("b", gameBomb, 0, 0, 0, 0);
        AddSource(fullSound, Sounds.FullBomb);
        var orange = fx.gameObject.AddComponent<OrangeBombSound>();
        orange.b = fullSound;
        var fxAnim = fx.gameObject.AddComponent<Animator>();
        fxAnim.AddState(new AnimState("Burst", 0.4f)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0.6f), new KeyFrame(0.4f, 1.1f)))
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0.4f), new KeyFrame(0.4f, 0.9f)))
            .At(0f, orange.PlayFullSound).Then("Glow"));
        fxAnim.AddState(new AnimState("Glow", 1.2f).Loop()
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1.1f), new KeyFrame(0.6f, 0.95f), new KeyFrame(1.2f, 1.1f)))
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0.9f), new KeyFrame(0.6f, 0.5f), new KeyFrame(1.2f, 0.9f))));
        Prime(fxAnim);
        gm.bombParticles = fx.gameObject;

        var btn = Kit.Btn("BombButton", gameBomb, cx + 12, cy + 12, 104, 104, null, Palette.Panel, gm.BombClicked, Key.Space);
        btn.GetComponent<Image>().shape = Shape.Circle;
        Kit.Icon("BombDim", btn.gameObject, 18, 18, 68, 68, Shape.Bomb, Palette.TextSoft.WithAlpha(0.35f));
        gm.bombImg = Kit.Icon("BombImg", btn.gameObject, 18, 18, 68, 68, Shape.Bomb, Palette.Text, active: false).gameObject;
        gm.bombBtn = btn;
        gm.bombCover = Kit.Blocker("BombCover", gameBomb, cx, cy, 128, 128, Palette.Dim, Shape.Circle);
        Kit.Label("KeyHint", gameBomb, cx - 36, cy + 134, 200, 40, "SPACE", 28, Palette.TextSoft);

        Kit.Icon("StockIcon", gameBomb, 452, 46, 56, 56, Shape.Bomb, Palette.Text);
        var stock = Kit.Label("IngameBombs", gameBomb, 514, 34, 170, 80, "0", 60, Palette.Text, TextAlign.Left);
        stock.bold = true;
        bombs.ingameBombs = stock;

        var noBomb = Kit.Obj("GameNoBomb", area, 0, 0, Kit.W, 200, active: false);
        Kit.Icon("Back", noBomb, cx, cy, 128, 128, Shape.Circle, Palette.ButtonSoft);
        Kit.Icon("Icon", noBomb, cx + 30, cy + 30, 68, 68, Shape.Bomb, Palette.TextSoft.WithAlpha(0.5f));
        Kit.Label("Text", noBomb, 440, 40, 270, 70, "NO BOMBS", 40, Palette.TextSoft, TextAlign.Left);
        bombs.gameNoBomb = noBomb;
    }

    // ---------------------------------------------------------------- count-in

    private static void BuildReadyGo(GameObject game, GameManager gm, Levels levels)
    {
        // Covers the board and every button below it (the pause button stays reachable).
        var panel = Kit.Blocker("ReadyGoPanel", game, 0, 190, Kit.W, Kit.H - 190, new Color(0.04f, 0.05f, 0.1f, 0.45f), Shape.Rect);
        var ready = Kit.Label("Ready", panel, 0, 420, Kit.W, 140, "READY?", 112, Palette.Text);
        ready.bold = true;
        var go = Kit.Label("Go", panel, 0, 420, Kit.W, 140, "GO!", 140, Palette.Good);
        go.bold = true;
        // Each caption animates itself, so starting the count-in looks nothing up by path.
        var readyAnim = ready.gameObject.AddComponent<Animator>();
        readyAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        readyAnim.AddState(new AnimState("Show", 1.8f)
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 1), new KeyFrame(1.0f, 1), new KeyFrame(1.001f, 0)))
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0.6f), new KeyFrame(0.2f, 1.05f), new KeyFrame(0.3f, 1f))));
        Prime(readyAnim);
        var goAnim = go.gameObject.AddComponent<Animator>();
        goAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        goAnim.AddState(new AnimState("Show", 1.8f)
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(1.0f, 0), new KeyFrame(1.001f, 1)))
            .With(new Track(AnimProperty.Scale, new KeyFrame(1.0f, 0.5f), new KeyFrame(1.2f, 1.15f), new KeyFrame(1.35f, 1f))));
        Prime(goAnim);

        var beep = Kit.Obj("ReadySound", panel, 0, 0, 0, 0);
        var beepHold = beep.AddComponent<HoldSound>();
        beepHold.holderAudio = AddSource(beep, Sounds.Beep);
        var goObj = Kit.Obj("GoSound", panel, 0, 0, 0, 0);
        var goHold = goObj.AddComponent<HoldSound>();
        goHold.holderAudio = AddSource(goObj, Sounds.Go);

        var script = panel.AddComponent<ReadyGoScript>();
        var anim = panel.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(new AnimState("ReadyGo", 1.8f)
            .At(0.02f, beepHold.PlaySound)
            .At(1.0f, goHold.PlaySound)
            .At(1.6f, script.SetIsOK));
        gm.readyGoPanel = panel;
        gm.readyGoAnim = anim;
        levels.rgPanel = panel;
    }

    // ---------------------------------------------------------------- one-time panels

    private static void BuildInfoPanels(GameManager gm)
    {
        var bombInfo = Kit.Cover("BombInfoPanel", null, Palette.Dim);
        var card = Kit.Card("Card", bombInfo, 600, 640);
        Kit.Label("Title", card, 0, 40, 600, 80, "BOMBS", 64, Palette.Accent).bold = true;
        Kit.Icon("Icon", card, 240, 140, 120, 120, Shape.Bomb, Palette.Text);
        Kit.Label("Line1", card, 20, 290, 560, 56, "The meter fills as you play.", 36, Palette.Text);
        Kit.Label("Line2", card, 20, 346, 560, 56, "When it is full, a bomb answers", 36, Palette.Text);
        Kit.Label("Line3", card, 20, 402, 560, 56, "the rest of the row at once.", 36, Palette.Text);
        Kit.Btn("Close", card, 150, 500, 300, 96, "GOT IT", Palette.Good, gm.CloseBombInfo, Key.Enter);
        gm.bombInfoPanel = bombInfo;

        var thumbInfo = Kit.Cover("ThumbInfoPanel", null, Palette.Dim);
        var card2 = Kit.Card("Card", thumbInfo, 600, 640);
        Kit.Label("Title", card2, 0, 40, 600, 80, "START AT THE ARROW", 50, Palette.Accent).bold = true;
        Kit.Icon("Arrow", card2, 90, 170, 80, 80, Shape.ArrowRight, Palette.Accent);
        for (int i = 0; i < 4; i++)
        {
            var sq = Kit.Icon("Sq" + i, card2, 190 + i * 84, 166, 78, 78, Shape.RoundedRect, Palette.Squares[i % 2]).gameObject;
            Kit.Icon("Symbol", sq, 17, 17, 44, 44, Palette.Symbols[i % 2], new Color(0.06f, 0.07f, 0.14f, 0.62f));
        }
        Kit.Label("Line1", card2, 20, 290, 560, 56, "Answer the squares one by one,", 36, Palette.Text);
        Kit.Label("Line2", card2, 20, 346, 560, 56, "from the marked end inwards.", 36, Palette.Text);
        Kit.Label("Line3", card2, 20, 402, 560, 56, "Keys 1 to 5 press the colours.", 36, Palette.Text);
        Kit.Btn("Close", card2, 150, 500, 300, 96, "GOT IT", Palette.Good, gm.CloseThumbInfo, Key.Enter);
        gm.thumbInfoPanel = thumbInfo;
    }

    // ---------------------------------------------------------------- level end

    private static void BuildResultPanels(GameManager gm, WinLose wl, Pause pause, Level.Event ev)
    {
        var locks = new List<GameObject>();
        var win = ResultPanel("WinPanel", "LEVEL COMPLETE!", Palette.Good, "NEXT LEVEL", wl, pause, ev, locks,
            out var winScore, out var winB, out var nextButtons);
        Kit.Obj("GiftCards", win.GetChild(0), 40, 300, 520, 170); // the level gifts' place
        var lose = ResultPanel("LosePanel", "TIME'S UP!", Palette.Bad, "REPLAY", wl, pause, ev, locks,
            out var loseScore, out var loseB, out var retryButtons);
        wl.winPanel = win;
        wl.losePanel = lose;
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
        AddSource(gift, Sounds.Gift);
        wl.giftEarnPanel = gift;
        PopAnim(gcard, 1.2f, out var giftAnim).At(0.05f, giftSound.PlayBomb);
        wl.giftAnim = giftAnim;

        var heart = Kit.Cover("HeartEarnPanel", null, Palette.Dim);
        var hcard = Kit.Card("Card", heart, 440, 360);
        Kit.Icon("Icon", hcard, 160, 60, 120, 120, Shape.Heart, Palette.Bad);
        Kit.Label("Text", hcard, 0, 210, 440, 80, "EXTRA HEART", 48, Palette.Text);
        var heartSound = heart.AddComponent<HeartSound>();
        heartSound.heartAudio = AddSource(heart, Sounds.Heart);
        PopAnim(hcard, 1.2f, out var heartAnim).At(0.05f, heartSound.PlaySound);
        wl.heartEarnPanel = heart;
        wl.heartAnim = heartAnim;
    }

    private static GameObject ResultPanel(string name, string title, Color titleColor, string mainCaption,
        WinLose wl, Pause pause, Level.Event ev, List<GameObject> locks,
        out Text score, out Text bombText, out GameObject buttons)
    {
        var panel = Kit.Cover(name, null, Palette.Dim);
        var card = Kit.Card("Card", panel, 600, 860, 200);
        Kit.Label("Title", card, 0, 40, 600, 90, title, 58, titleColor).bold = true;
        score = Kit.Label("Score", card, 0, 140, 600, 90, "0 / 0", 72, Palette.Text);
        score.bold = true;
        Kit.Icon("BombIcon", card, 220, 238, 56, 56, Shape.Bomb, Palette.Text);
        bombText = Kit.Label("Bombs", card, 286, 226, 200, 80, "0", 56, Palette.Text, TextAlign.Left);

        buttons = Kit.Obj("Buttons", card, 0, 490, 600, 370);
        Kit.Btn("Main", buttons, 100, 0, 400, 100, mainCaption, Palette.Good, wl.NextOrReplay, Key.Enter);
        var tr = Kit.Btn("Timerun", buttons, 40, 120, 250, 90, "TIME RUN", Palette.Button, wl.GoTimerun);
        var lockCover = Kit.Blocker("Lock", tr.gameObject, 0, 0, 250, 90, new Color(0.1f, 0.11f, 0.2f, 0.7f));
        var badge = Kit.Icon("Badge", lockCover, 214, -14, 48, 48, Shape.Circle, Palette.PanelLight);
        Kit.Icon("Icon", badge.gameObject, 10, 8, 28, 30, Shape.Lock, Palette.Text);
        locks.Add(lockCover);
        Kit.Btn("BuyBombs", buttons, 310, 120, 250, 90, "BUY BOMBS", Palette.Accent, pause.WLbuyBomb)
            .gameObject.FindChild("Label").GetComponent<Text>().color = Palette.BackgroundDeep;
        Kit.Btn("Home", buttons, 175, 230, 250, 90, "HOME", Palette.ButtonSoft, pause.GoMainMenu);

        PopAnim(card, 0.35f, out _).At(0.2f, ev.CheckTimerun).At(0.3f, ev.CheckInter);
        return panel;
    }

    // A card pops in whenever its panel is shown; runs on real time.
    private static AnimState PopAnim(GameObject card, float length, out Animator anim)
    {
        anim = card.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        var s = new AnimState("Show", length)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0.8f), new KeyFrame(0.2f, 1.04f), new KeyFrame(0.3f, 1f)));
        anim.AddState(s);
        Prime(anim);
        return s;
    }

    // Lets an animator find its targets while the scene is built, so showing it later allocates nothing.
    private static void Prime(Animator anim) => anim.Play(anim.defaultState);

    // ---------------------------------------------------------------- pause

    private static void BuildPausePanel(GameManager gm, WinLose wl, Pause pause)
    {
        var panel = Kit.Cover("PausePanel", null, Palette.Dim);
        var bg = Kit.Card("Bg", panel, 560, 760);
        Kit.Label("Title", bg, 0, 40, 560, 90, "PAUSED", 68, Palette.Text).bold = true;
        Kit.Btn("Continue", bg, 80, 160, 400, 100, "CONTINUE", Palette.Good, gm.ContinueAfterPause, Key.Enter);
        Kit.Btn("Restart", bg, 80, 280, 400, 90, "RESTART", Palette.Button, pause.RestartConf);
        Kit.Btn("Home", bg, 80, 390, 400, 90, "HOME", Palette.Button, pause.HomeConf);
        Kit.Btn("Quit", bg, 80, 500, 400, 90, "QUIT", Palette.ButtonSoft, pause.QuitConf);
        var sound = Kit.Btn("SoundButton", bg, 230, 620, 100, 100, null, Palette.PanelLight, pause.SetSound);
        sound.GetComponent<Image>().shape = Shape.Circle;
        Kit.Icon("On", sound.gameObject, 22, 22, 56, 56, Shape.SpeakerOn, Palette.Text);
        Kit.Icon("Off", sound.gameObject, 22, 22, 56, 56, Shape.SpeakerOff, Palette.TextSoft, active: false);

        pause.pausePanel = panel;
        pause.bg = bg;
        pause.soundBtn = sound.gameObject;
        pause.quitConf = Confirm(panel, "QuitConf", "Quit the game?", pause.QuitYes, pause.QuitNo);
        pause.restartConf = Confirm(panel, "RestartConf", "Restart this level?", wl.RestartLevel, pause.RestartNo);
        pause.homeConf = Confirm(panel, "HomeConf", "Go to the main menu?", pause.GoMainMenu, pause.HomeNo);
        pause.readygoPanel = gm.readyGoPanel;
        pause.useBombsPanel = gm.bombInfoPanel;
        pause.thumbsPanel = gm.thumbInfoPanel;
        pause.bombParticles = gm.bombParticles;
        gm.pausePanel = panel;
    }

    private static GameObject Confirm(GameObject panel, string name, string question, Action yes, Action no)
    {
        var card = Kit.Card(name, panel, 560, 380);
        card.SetActive(false);
        Kit.Label("Question", card, 20, 50, 520, 90, question, 46, Palette.Text);
        Kit.Btn("Yes", card, 50, 220, 210, 96, "YES", Palette.Bad, yes, Key.Enter);
        Kit.Btn("No", card, 300, 220, 210, 96, "NO", Palette.Button, no);
        return card;
    }
}
