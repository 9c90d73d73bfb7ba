using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Replays;
using Hueline.Engine.Services;
using Hueline.Game.Ads.House;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Replays;

/// <summary>
/// Sessions played headless through clicks, keys and focus changes while they are recorded, then
/// replayed into a fresh run on a copy of the starting save file: the replay must end with the same
/// save file and the same analytics events (names and times).
/// </summary>
[Collection("game")]
public class ReplayTests
{
    /// <summary>Analytics events with the run's clock, as the desktop's analytics stamps them.</summary>
    private sealed class Events : IAnalytics
    {
        public readonly List<string> lines = new();
        public void LogEvent(string name) => lines.Add(Runtime.Current.UtcNow.ToString("O") + " " + name);
    }

    private sealed record Outcome(byte[] save, List<string> events, long frames, Dictionary<string, int> ints);

    // The services both runs get, installed after the fresh run put the defaults back.
    private static Events Install()
    {
        var events = new Events();
        Platform.analytics = events;
        Platform.ads = new HouseAdvertising { loadSeconds = 0.5f };
        return events;
    }

    private static readonly DateTime Start = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>Plays a session while recording it; gives the recording and how the run ended.</summary>
    private static (byte[] replay, Outcome outcome, byte[] startSave) Record(string scene, Action<HeadlessHost> seed, Action<HeadlessHost> play)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-rec-").FullName;
        try
        {
            var host = HeadlessHost.Start(dir, 7, SceneCatalog.Register, SceneCatalog.GameAssembly);
            seed(host);
            var events = Install();
            host.runtime.startUtc = Start;
            var header = new ReplayHeader { gameVersion = "test", save = ReplayHeader.ReadStartFile(host.store.path, PreferenceStore.MaxFileBytes) };
            var memory = new MemoryStream();
            var recorder = ReplayRecorder.Attach(host.runtime, memory, header, flushEveryFrame: true);
            host.runtime.LoadScene(scene);
            host.Step();
            play(host);
            recorder.Close();
            return (memory.ToArray(), Ended(host, events), header.save);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static Outcome Ended(HeadlessHost host, Events events)
        => new(File.ReadAllBytes(host.store.path), events.lines, host.runtime.frameCount, new Dictionary<string, int>(host.store.Ints));

    private static (Outcome outcome, ReplayPlayer player) Replay(byte[] replay, string scene)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-play-").FullName;
        try
        {
            var reader = ReplayReader.Open(new MemoryStream(replay), "test", out var problem);
            Assert.True(reader != null, problem);
            ReplayHeader.PlaceStartFile(Path.Combine(dir, PreferenceStore.FileName), reader.header.save);
            var host = HeadlessHost.Start(dir, reader.header.seed, SceneCatalog.Register, SceneCatalog.GameAssembly);
            var events = Install();
            var player = new ReplayPlayer(reader, host.runtime);
            host.runtime.LoadScene(scene);
            player.PlayToEnd();
            return (Ended(host, events), player);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void WinLevel(HeadlessHost h)
    {
        var r = Round.Level;
        Assert.True(h.StepUntil(() => r.isGameOn, 5f));
        h.Step();
        while (r.isGameOn) r.CompleteRow(h);
        h.StepSeconds(2f);
        Assert.True(h.Click("WinPanel/Card/Buttons/Main"), "next level");
        h.StepSeconds(3f);
    }

    private static void LoseLevel(HeadlessHost h)
    {
        var r = Round.Level;
        Assert.True(h.StepUntil(() => r.isGameOn, 5f));
        h.Step();
        r.CompleteRow(h);
        Assert.True(r.PressWrong(h));
        // Left alone, the clock runs out.
        Assert.True(h.StepUntil(() => h.Find("LosePanel").activeInHierarchy, 70f), "the level was not lost");
        h.StepSeconds(2f);
    }

    // Uneven real steps, as a window's are, with a stall longer than a frame may be; a pause, and the window losing focus.
    private static void TimeRunWithPauseAndFocusLoss(HeadlessHost h)
    {
        var r = Round.Timerun;
        var steps = new Random(3);
        h.step = 1f / 50f;
        Assert.True(h.StepUntil(() => r.isGameOn, 6f));
        h.Step();
        for (int i = 0; i < 3; i++)
        {
            h.step = 0.012f + 0.01f * (float)steps.NextDouble();
            r.CompleteRow(h);
        }
        Assert.True(h.Click("PauseButton"));
        h.StepSeconds(1f);
        Assert.True(r.isPaused);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        h.StepSeconds(4f);
        h.SetFocus(false);
        h.step = 0.9f;
        h.Step();
        h.step = 1f / 60f;
        h.StepSeconds(1f);
        h.SetFocus(true);
        h.StepSeconds(1f);
        if (r.isPaused) Assert.True(h.Click("PausePanel/Bg/Continue"));
        h.StepSeconds(4f);
        // Wrong presses and the time-out take the hearts until the run ends.
        for (int i = 0; i < 200 && r.isGameOn; i++)
        {
            if (r.allowClick) r.PressWrong(h);
            h.StepSeconds(0.3f);
        }
        Assert.False(r.isGameOn, "the time run did not end");
        h.StepSeconds(3f);
    }

    // The shop's rewarded advert asked for while the network is gone (it says so, and pays nothing),
    // then watched to its reward once the network is back.
    private static void ShopWithAnAdvert(HeadlessHost h)
    {
        h.StepSeconds(1f);
        h.platform.reachable = false;
        Assert.True(h.Click("Menu/Tools/BombStock/BuyBombButton"));
        Assert.True(h.Click("ShopPanel/Card/ShopBomb/GetBombsButton"));
        Assert.True(h.Click("ShopPanel/Card/ConfirmPanel/WatchButton"));
        h.StepSeconds(1f);
        Assert.True(h.Click(Scenes.AdParts.ConnectionErrorPanel + "/Card/OkButton"));
        h.platform.reachable = true;
        h.StepSeconds(3f);
        Assert.True(h.Click("ShopPanel/Card/ShopBomb/GetBombsButton"));
        Assert.True(h.Click("ShopPanel/Card/ConfirmPanel/WatchButton"));
        h.StepSeconds(6f);
        h.PressKey(Key.Escape);
        h.StepSeconds(2f);
        Assert.Equal(8, h.store.GetInt("bomb"));
    }

    // Started on a save at 75 % pace in the second scheme, the settings opened from a level's
    // pause: the next scheme, the volume down, half pace, red on Q; the level then won by keys
    // with red on Q, though it took longer than its clock holds at full pace. A replay that lost
    // the starting pace or the change of pace would run out of time, one that lost the binding
    // would press nothing for red, and one that started on the standard scheme would end on the
    // second: each ends on another save file. The full-screen switch is not in the save file: a
    // window left full screen opens so again without the replay knowing (here: the recording
    // starts full screen, the replay does not), and the switch then flips the other way, to the
    // same save file and events.
    private static void SettingsChanged(HeadlessHost h)
    {
        const string card = "SettingsPanel/Card/";
        var r = Round.Level;
        h.runtime.fullScreen = true;
        Assert.True(h.StepUntil(() => r.isGameOn, 5f));
        h.StepSeconds(60f);
        Assert.InRange(r.timeLeft, LevelInfo.TIME - 46f, LevelInfo.TIME - 44f);
        h.PressKey(Key.P);
        h.StepSeconds(0.5f);
        Assert.True(h.Click("PausePanel/Bg/SettingsButton"));
        Assert.True(h.Click(card + "SchemeNext"));
        Assert.True(h.Click(card + "VolumeDown"));
        Assert.True(h.Click(card + "FullScreenToggle"));
        Assert.True(h.Click(card + "Pace50"));
        Assert.True(h.Click(card + "Bind_red"));
        h.PressKey(Key.Q);
        h.PressKey(Key.Escape);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.True(h.StepUntil(() => r.isGameOn, 5f));
        h.StepSeconds(22f);
        for (int rows = 0; r.isGameOn && rows < 20; rows++)
        {
            var row = r.mainRow;
            foreach (var _ in row) h.PressKey(r.NextCode() == 0 ? Key.Q : Key.Alpha1 + r.NextCode());
            h.StepUntil(() => r.NextRowIsOn(row) || !r.isGameOn, 2f);
        }
        h.StepSeconds(2f);
        Assert.True(h.Find("WinPanel").activeInHierarchy, "the level was not won");
        Assert.Equal((2, 50, 90), (h.store.GetInt("scheme"), h.store.GetInt("pace"), h.store.GetInt("volume")));
    }

    public static IEnumerable<object[]> Sessions => new[]
    {
        new object[] { "level won", SceneCatalog.Game, 3, (Action<HeadlessHost>)WinLevel },
        new object[] { "level lost", SceneCatalog.Game, 3, (Action<HeadlessHost>)LoseLevel },
        new object[] { "time run with a pause and a focus loss", SceneCatalog.Timerun, 30, (Action<HeadlessHost>)TimeRunWithPauseAndFocusLoss },
        new object[] { "shop with an advert", SceneCatalog.MainMenu, 3, (Action<HeadlessHost>)ShopWithAnAdvert },
        new object[] { "settings changed", SceneCatalog.Game, 3, (Action<HeadlessHost>)SettingsChanged, 75, 1 },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_recorded_session_replays_to_the_same_save_file_and_analytics_events(string session, string scene, int level, Action<HeadlessHost> play,
        int pace = 100, int scheme = 0)
    {
        var (replay, recorded, startSave) = Record(scene, h =>
        {
            Round.Seed(h, level, bombs: 3);
            h.store.SetInt("policy", 1);
            h.store.SetInt("first", 1);
            h.store.SetInt("trunlocked", 1);
            if (pace != 100) h.store.SetInt("pace", pace);
            if (scheme != 0) h.store.SetInt("scheme", scheme);
            // The settings as a run starting on this save reads them.
            GameSettings.Load();
        }, play);
        Assert.NotEqual(startSave, recorded.save);   // the session changed the save file: there is something to replay

        var (replayed, player) = Replay(replay, scene);
        Assert.True(player.complete, $"{session}: stopped at frame {player.frames}: {player.problem}");
        Assert.Equal(recorded.frames, replayed.frames);
        Assert.Equal(recorded.ints, replayed.ints);
        Assert.Equal(recorded.save, replayed.save);
        Assert.Equal(recorded.events, replayed.events);
    }

    [Fact]
    public void A_recording_cut_short_plays_up_to_its_last_whole_frame()
    {
        var (replay, recorded, _) = Record(SceneCatalog.Game, h => Round.Seed(h, 3), WinLevel);
        var text = System.Text.Encoding.ASCII.GetString(replay);
        // Killed in the middle of writing a line, somewhere in play.
        int cut = text.IndexOf("\nf ", text.Length / 2, StringComparison.Ordinal) + 3;
        var before = text[..cut].TrimEnd('f', ' ').TrimEnd('\n');
        long lastWhole = long.Parse(before[(before.LastIndexOf("\nf ", StringComparison.Ordinal) + 3)..].Split(' ', '\n')[0]);
        var (outcome, player) = Replay(replay[..cut], SceneCatalog.Game);
        Assert.False(player.complete);
        Assert.Null(player.problem);
        Assert.Equal(lastWhole, player.frames);
        Assert.True(outcome.frames < recorded.frames);
    }
}
