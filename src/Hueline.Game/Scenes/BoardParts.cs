using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Board;

namespace Hueline.Game.Scenes;

/// <summary>
/// The parts both play scenes are built from: the square templates, the board with its folding row
/// path, the colour buttons, the bomb, the clock, the count-in, the pause button and panel, the
/// confirmations and the sound holder. Each part sets the references of the shared bases it serves.
/// </summary>
public static class BoardParts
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

    public static AudioSource AddSource(GameObject o, AudioClip clip)
    {
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>The scene's sound holder: one object carrying a source per clip.</summary>
    public static T SoundHolder<T>(params AudioClip[] clips) where T : RoundSounds<T>, new()
    {
        var o = new GameObject("Sounds");
        foreach (var clip in clips) AddSource(o, clip);
        return o.AddComponent<T>();
    }

    // Lets an animator find its targets while the scene is built, so showing it later allocates nothing.
    public static void Prime(Animator anim) => anim.Play(anim.defaultState);

    /// <summary>
    /// A result card pops in whenever its panel is shown, on real time (the round has frozen game
    /// time by then); the caller hangs the panel's timed steps on the returned state.
    /// </summary>
    public static AnimState PopIn(GameObject card, float length, out Animator anim)
    {
        anim = card.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        var s = new AnimState("Show", length)
            .With(new Track(AnimProperty.Scale, new KeyFrame(0, 0.8f), new KeyFrame(0.2f, 1.04f), new KeyFrame(0.3f, 1f)));
        anim.AddState(s);
        Prime(anim);
        return s;
    }

    /// <summary>A result panel's way out: to the shop (through the main menu) or home.</summary>
    public static void ShopAndHome(GameObject buttons, RoundPause pause, float shopX, float shopY, float homeX, float homeY)
    {
        Kit.DarkCaption(Kit.Btn("BuyBombs", buttons, shopX, shopY, 250, 90, "BUY BOMBS", Palette.Accent, pause.WLbuyBomb));
        Kit.Btn("Home", buttons, homeX, homeY, 250, 90, "HOME", Palette.ButtonSoft, pause.GoMainMenu);
    }

    // ---------------------------------------------------------------- squares

    /// <summary>The five square templates, under a hidden holder: copies stay unseen until placed.</summary>
    public static void SquareTemplates(RowBoard gm)
    {
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        gm.colorsArray = new GameObject[5];
        for (int i = 0; i < 5; i++) gm.colorsArray[i] = SquareTemplate(templates, i);
    }

    private static GameObject SquareTemplate(GameObject holder, int code)
    {
        var img = Kit.Tint(Kit.Box("Square" + code, holder, 0, 0, Square, Square, Palette.Squares[code]), code);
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

    // ---------------------------------------------------------------- the play area

    /// <summary>What the play area hands back to its scene: the board, the mode's bomb stock and the count-in.</summary>
    public sealed record PlayArea<TStock>(GameObject board, TStock stock, GameObject countIn) where TStock : BombStock;

    /// <summary>
    /// The play area both modes share, in drawing order: the board, the colour buttons, the bomb
    /// with the mode's stock, and the count-in over them.
    /// </summary>
    public static PlayArea<TStock> Play<TStock>(GameObject game, RowBoard gm) where TStock : BombStock, new()
    {
        var board = Board(game, gm);
        ColourButtons(game, gm);
        var stock = game.AddComponent<TStock>();
        Bomb(game, gm, stock);
        return new PlayArea<TStock>(board, stock, CountIn(game, gm));
    }

    // ---------------------------------------------------------------- board

    /// <summary>The board: the four strips, the two arrows and the shake of a failed row.</summary>
    private static GameObject Board(GameObject game, RowBoard gm)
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
        return board;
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

    /// <summary>The five colour buttons under the board, each tagged as the squares it answers.</summary>
    private static void ColourButtons(GameObject game, RowBoard gm)
    {
        const float size = 116, gap = 14;
        float x0 = (Kit.W - (5 * size + 4 * gap)) / 2f;
        var row = Kit.Obj("ColourButtons", game, 0, 912, Kit.W, size);
        for (int i = 0; i < 5; i++)
        {
            GameObject self = null;
            var b = Kit.Btn("Colour" + (i + 1), row, x0 + i * (size + gap), 0, size, size, null, Palette.Squares[i],
                () => gm.CompareColor(self));
            // Buttons of play keep their own keys; the focus ring is for the screens around play.
            b.focusable = false;
            self = b.gameObject;
            self.tag = Palette.Tags[i];
            Kit.Tint(b.GetComponent<Image>(), i);
            Kit.Icon("Symbol", self, size * 0.2f, size * 0.2f, size * 0.6f, size * 0.6f, Palette.Symbols[i],
                new Color(0.06f, 0.07f, 0.14f, 0.7f));
            var key = Kit.Label("Key", self, 8, 4, size - 12, 32, "", 26, new Color(0.06f, 0.07f, 0.14f, 0.85f), TextAlign.Left);
            key.bold = true;
            Kit.Bind(b, i, key);
        }
    }

    /// <summary>The bomb meter and button, its cover and effect, and the stock beside it.</summary>
    private static void Bomb(GameObject game, RowBoard gm, BombStock bombs)
    {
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

        var btn = Kit.Btn("BombButton", gameBomb, cx + 12, cy + 12, 104, 104, null, Palette.Panel, gm.BombClicked);
        btn.GetComponent<Image>().shape = Shape.Circle;
        btn.focusable = false;
        Kit.Icon("BombDim", btn.gameObject, 18, 18, 68, 68, Shape.Bomb, Palette.TextSoft.WithAlpha(0.35f));
        gm.bombImg = Kit.Icon("BombImg", btn.gameObject, 18, 18, 68, 68, Shape.Bomb, Palette.Text, active: false).gameObject;
        gm.bombBtn = btn;
        gm.bombCover = Kit.Blocker("BombCover", gameBomb, cx, cy, 128, 128, Palette.Dim, Shape.Circle);
        Kit.Bind(btn, Shell.KeyBindings.Bomb, Kit.Label("KeyHint", gameBomb, cx - 36, cy + 134, 200, 40, "", 28, Palette.TextSoft));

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

    // ---------------------------------------------------------------- clock and pause button

    /// <summary>
    /// A round clock at the top right: a radial fill over a dark face; its own image is the red ring
    /// that pulses in its "Warn" state. The ticking sound's holder starts it when shown.
    /// </summary>
    public static T Clock<T>(GameObject game) where T : RoundClock, new()
    {
        var ringImg = Kit.Box("Clock", game, 590, 38, 112, 112, Palette.Bad.WithAlpha(0f), Shape.Ring);
        ringImg.outline = 8f;
        var clockObj = ringImg.gameObject;
        var clock = clockObj.AddComponent<T>();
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
        return clock;
    }

    /// <summary>The on-screen pause button at the top left (P presses it).</summary>
    public static void PauseButton(GameObject game, RoundPause pause)
    {
        var pauseBtn = Kit.Btn("PauseButton", game, 24, 44, 100, 100, null, Palette.Button, pause.OpenPause);
        Kit.Bind(pauseBtn, Shell.KeyBindings.Pause);
        pauseBtn.focusable = false;
        Kit.Icon("Icon", pauseBtn.gameObject, 22, 22, 56, 56, Shape.Pause, Palette.Text);
    }

    // ---------------------------------------------------------------- count-in

    /// <summary>The ready-go count-in over the board and every button below it (not the pause button).</summary>
    private static GameObject CountIn(GameObject game, RowBoard gm)
    {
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
        return panel;
    }

    // ---------------------------------------------------------------- pause

    /// <summary>
    /// The pause panel: continue, restart, home, quit and the sound switch, with the three
    /// confirmations. <paramref name="restartYes"/> is the mode's own way to play again.
    /// </summary>
    public static GameObject PausePanel(RowBoard gm, RoundPause pause, string restartQuestion, Action restartYes)
    {
        var panel = Kit.Cover("PausePanel", null, Palette.Dim);
        var bg = Kit.Card("Bg", panel, 560, 760);
        Kit.Label("Title", bg, 0, 40, 560, 90, "PAUSED", 68, Palette.Text).bold = true;
        Kit.Btn("Continue", bg, 80, 160, 400, 100, "CONTINUE", Palette.Good, gm.ContinueAfterPause, Key.Enter);
        Kit.Btn("Restart", bg, 80, 280, 400, 90, "RESTART", Palette.Button, pause.RestartConf);
        Kit.Btn("Home", bg, 80, 390, 400, 90, "HOME", Palette.Button, pause.HomeConf);
        Kit.Btn("Quit", bg, 80, 500, 400, 90, "QUIT", Palette.ButtonSoft, pause.QuitConf);
        var sound = Kit.Btn("SoundButton", bg, 160, 620, 100, 100, null, Palette.PanelLight, pause.SetSound);
        sound.GetComponent<Image>().shape = Shape.Circle;
        Kit.Icon("On", sound.gameObject, 22, 22, 56, 56, Shape.SpeakerOn, Palette.Text);
        Kit.Icon("Off", sound.gameObject, 22, 22, 56, 56, Shape.SpeakerOff, Palette.TextSoft, active: false);

        var settingsBtn = Kit.Btn("SettingsButton", bg, 300, 620, 100, 100, null, Palette.PanelLight, pause.OpenSettings);
        settingsBtn.GetComponent<Image>().shape = Shape.Circle;
        Kit.Icon("Icon", settingsBtn.gameObject, 22, 22, 56, 56, Shape.Gear, Palette.Text);

        pause.pausePanel = panel;
        pause.bg = bg;
        pause.soundBtn = sound.gameObject;
        pause.quitConf = Confirm(panel, "QuitConf", "Quit the game?", pause.QuitYes, pause.QuitNo);
        pause.restartConf = Confirm(panel, "RestartConf", restartQuestion, restartYes, pause.RestartNo);
        pause.homeConf = Confirm(panel, "HomeConf", "Go to the main menu?", pause.GoMainMenu, pause.HomeNo);
        pause.readygoPanel = gm.readyGoPanel;
        pause.bombParticles = gm.bombParticles;
        gm.pausePanel = panel;
        // Over the pause panel, which it covers while open.
        pause.settings = SettingsPartBuilder.Build();
        return panel;
    }

    /// <summary>
    /// A yes/no question over its panel, hidden until asked: it brings its own cover, so nothing
    /// beneath it can be pressed while it waits (Enter says yes; Escape no where the back key may
    /// decline it: never over the pause, which the back key does not close).
    /// </summary>
    public static GameObject Confirm(GameObject panel, string name, string question, Action yes, Action no, bool backSaysNo = false)
    {
        const float w = 560, h = 380, x = (Kit.W - w) / 2, y = (Kit.H - h) / 2;
        var cover = Kit.Cover(name, panel, QuestionDim);
        Kit.Card("Card", cover, w, h);
        Kit.Label("Question", cover, x + 20, y + 50, 520, 90, question, 46, Palette.Text);
        Kit.Btn("Yes", cover, x + 50, y + 220, 210, 96, "YES", Palette.Bad, yes, Key.Enter);
        Kit.Btn("No", cover, x + 300, y + 220, 210, 96, "NO", Palette.Button, no, backSaysNo ? new[] { Key.Escape } : Array.Empty<Key>());
        return cover;
    }

    // Lighter than a panel's dim: a question usually sits on a panel that dims the board already.
    private static readonly Color QuestionDim = Palette.Dim.WithAlpha(0.5f);

    /// <summary>The fade out every exit of a play scene waits for, and the fade in on arrival.</summary>
    public static (GameObject panel, Animator anim) Fades(RoundPause pause)
    {
        var (fade, fadeAnim) = Kit.Fade("Fade", null);
        Prime(fadeAnim);
        pause.fadePanel = fade;
        pause.fadeAnim = fadeAnim;
        Kit.FadeIn("FadeIn", null);
        return (fade, fadeAnim);
    }
}
