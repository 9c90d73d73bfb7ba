using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;
using Hueline.Game.Board;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Board;

/// <summary>
/// Drives a round of either mode the way a player does, through clicks on the scene, and reads
/// the board through the shared bases. One instance per play scene: <see cref="Modes"/> is the
/// table the shared behaviours run over.
/// </summary>
public abstract class Round
{
    // What differs by mode is a column of this table, so a shared test states each mode's own answer.
    public static readonly Round Level = Of<GameManager, ClockController, SoundHandler>(SceneCatalog.Game,
        pauseWaitsForNextRow: true);
    public static readonly Round Timerun = Of<TimerunGameManager, ClockTimerun, TimerunSoundHandler>(SceneCatalog.Timerun,
        pauseWaitsForNextRow: false);

    /// <summary>Every play scene; a shared behaviour's test runs once for each.</summary>
    public static IEnumerable<object[]> Modes => new[]
    {
        new object[] { Level },
        new object[] { Timerun },
    };

    public static Round Of<TBoard, TClock, TSounds>(string scene, bool pauseWaitsForNextRow)
        where TBoard : RowBoard<TBoard> where TClock : RoundClock<TClock> where TSounds : RoundSounds<TSounds>
        => new Round<TBoard, TClock, TSounds>(scene, pauseWaitsForNextRow);

    public readonly string scene;

    /// <summary>
    /// A pause asked for during a row change: true when it holds back until the next row is on the
    /// board (the level), false when it takes hold at once (the time run, whose clock already
    /// stands still while a row is judged).
    /// </summary>
    public readonly bool pauseWaitsForNextRow;

    protected Round(string scene, bool pauseWaitsForNextRow)
    {
        this.scene = scene;
        this.pauseWaitsForNextRow = pauseWaitsForNextRow;
    }
    public override string ToString() => scene;

    // The board's and the clock's class-wide state, for the mode's closed types.
    public abstract GameObject[] mainRow { get; }
    public abstract int colorPos { get; }
    public abstract bool isRight { get; }
    public abstract bool allowClick { get; }
    public abstract bool isGameOn { get; }
    public abstract int bombClickCount { get; }
    public abstract bool canPause { get; }
    public abstract bool isPaused { get; }
    public abstract float timeLeft { get; }
    public abstract AudioSource errorSound { get; }
    public abstract AudioSource correctSound { get; }
    public abstract AudioSource explosionSound { get; }

    /// <summary>The scene's round controller, through its scene-facing base.</summary>
    public RowBoard Board(HeadlessHost host) => Component<RowBoard>(host);

    /// <summary>
    /// A store with every one-time panel of both modes already closed, at a level and bomb stock.
    /// </summary>
    public static void Seed(HeadlessHost host, int level, int bombs = 5)
    {
        host.store.SetInt("gamefirstopen", 1);
        host.store.SetInt("thumb", 1);
        host.store.SetInt("trfirstopen", 1);
        host.store.SetInt("level", level);
        host.store.SetInt("bomb", bombs);
    }

    /// <summary>Loads the mode's scene and steps through the count-in until play runs.</summary>
    public void StartPlaying(HeadlessHost host)
    {
        host.LoadScene(scene);
        Assert.True(host.StepUntil(() => isGameOn, 5f), "the count-in did not end");
        host.Step();
    }

    /// <summary>The colour button's path for a colour code.</summary>
    public static string ButtonFor(int code) => BoardParts.ColourButtonPath(code);

    public static int CodeOf(GameObject square)
    {
        for (int i = 0; i < Art.Palette.Tags.Length; i++) if (Art.Palette.Tags[i] == square.tag) return i;
        return -1;
    }

    /// <summary>The code of the square the board waits for now.</summary>
    public int NextCode() => CodeOf(mainRow[colorPos]);

    /// <summary>Clicks the right colour for the next square.</summary>
    public bool PressRight(HeadlessHost host) => host.Click(ButtonFor(NextCode()));

    public bool PressWrong(HeadlessHost host) => host.Click(ButtonFor((NextCode() + 1) % 5));

    /// <summary>True once a row other than <paramref name="row"/> is on the board and can be answered.</summary>
    public bool NextRowIsOn(GameObject[] row) => allowClick && mainRow != row;

    /// <summary>Answers every square of the row on the board, then waits for the next one.</summary>
    public void CompleteRow(HeadlessHost host)
    {
        var row = mainRow;
        for (int i = 0; i < row.Length; i++) Assert.True(PressRight(host));
        host.StepUntil(() => NextRowIsOn(row) || !isGameOn, 1f);
    }

    public static string TextOf(HeadlessHost host, string path) => host.Get<Text>(path).text;

    /// <summary>Plays a level to its win by clicks and returns the platform fake that saw it.</summary>
    public static FakePlatform WinLevel(HeadlessHost host, int level)
    {
        Seed(host, level);
        Level.StartPlaying(host);
        var fake = FakePlatform.Install();
        while (GameManager.isGameOn) Level.CompleteRow(host);
        host.Step();
        Assert.True(host.Find("WinPanel").IsActiveSelf);
        return fake;
    }

    /// <summary>The first component of that type anywhere in the running scene.</summary>
    public static T Component<T>(HeadlessHost host) where T : class
    {
        foreach (var root in host.runtime.Roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }
}

public sealed class Round<TBoard, TClock, TSounds> : Round
    where TBoard : RowBoard<TBoard> where TClock : RoundClock<TClock> where TSounds : RoundSounds<TSounds>
{
    public Round(string scene, bool pauseWaitsForNextRow) : base(scene, pauseWaitsForNextRow) { }
    public override GameObject[] mainRow => RowBoard<TBoard>.mainRow;
    public override int colorPos => RowBoard<TBoard>.colorPos;
    public override bool isRight => RowBoard<TBoard>.isRight;
    public override bool allowClick => RowBoard<TBoard>.allowClick;
    public override bool isGameOn => RowBoard<TBoard>.isGameOn;
    public override int bombClickCount => RowBoard<TBoard>.bombClickCount;
    public override bool canPause => RoundClock<TClock>.canPause;
    public override bool isPaused => RoundClock<TClock>.isPaused;
    public override float timeLeft => RoundClock<TClock>.timeLeft;
    public override AudioSource errorSound => RoundSounds<TSounds>.error;
    public override AudioSource correctSound => RoundSounds<TSounds>.correct;
    public override AudioSource explosionSound => RoundSounds<TSounds>.explosion;
}

/// <summary>Counts the impacts and events the game asks the platform for.</summary>
public sealed class FakePlatform : Hueline.Engine.Services.IHaptics, Hueline.Engine.Services.IAnalytics
{
    public int light, medium;
    public readonly List<string> events = new();
    public void LightImpact() => light++;
    public void MediumImpact() => medium++;
    public void LogEvent(string name) => events.Add(name);

    public static FakePlatform Install()
    {
        var f = new FakePlatform();
        Hueline.Engine.Services.Platform.haptics = f;
        Hueline.Engine.Services.Platform.analytics = f;
        return f;
    }
}
