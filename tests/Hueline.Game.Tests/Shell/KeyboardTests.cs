using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;
using Hueline.Game.Tests.Timerun;

namespace Hueline.Game.Tests.Shell;

/// <summary>
/// Every screen outside play by keys alone: the focus ring reaches every button a mouse could
/// press there and nothing else, Enter or a pad's A presses it, and a question blocks what lies
/// beneath it until it is answered (by Escape where the back key declines it).
/// </summary>
[Collection("game")]
public class KeyboardTests
{
    private const string Shelf = "WinPanel/Card/GiftCards";

    private static void Menu(HeadlessHost h)
    {
        h.store.SetInt("policy", 1);
        h.store.SetInt("level", 10);
        h.store.SetInt("trunlocked", 1);
        h.LoadScene(SceneCatalog.MainMenu);
        h.StepSeconds(0.5f);
    }

    private static void Open(HeadlessHost h, string path)
    {
        Assert.True(h.Click(path), path);
        h.StepSeconds(0.5f);
    }

    // A win whose panel shows a full card, its bar settled.
    private static void WinWithFullCard(HeadlessHost h, int level, string tag)
    {
        Round.Seed(h, level);
        h.store.SetFloat(tag, 2f);
        Round.Level.StartPlaying(h);
        WinLose.isWin = true;
        h.Step();
        h.StepSeconds(1.5f);
        Assert.True(h.Find(Shelf + "/Card_" + tag + "/Buttons").activeInHierarchy);
    }

    private static void Lose(HeadlessHost h)
    {
        Round.Seed(h, 7);
        Round.Level.StartPlaying(h);
        ClockController.timeLeft = 0f;
        Assert.True(h.StepUntil(() => h.Find("LosePanel").IsActiveSelf, 1f));
        h.StepSeconds(0.5f);
    }

    private static void Finish(HeadlessHost h)
    {
        TimerunRound.Start(h);
        TimerunRound.EndRun(h, 1);
        h.StepSeconds(1f);
    }

    private static void Paused(HeadlessHost h, Round mode)
    {
        Round.Seed(h, 5);
        h.store.SetInt("trfirstopen", 1);
        mode.StartPlaying(h);
        h.PressKey(Key.P);
        h.StepSeconds(0.3f);
        Assert.True(h.Find("PausePanel").IsActiveSelf);
    }

    /// <summary>The screens outside play, each set up as a player reaches it.</summary>
    private static readonly Dictionary<string, Action<HeadlessHost>> Screens = new()
    {
        ["menu"] = Menu,
        ["shop"] = h => { Menu(h); Open(h, "Menu/Tools/BombStock/BuyBombButton"); },
        ["shop's advert question"] = h => { Menu(h); Open(h, "Menu/Tools/BombStock/BuyBombButton"); Open(h, "ShopPanel/Card/ShopBomb/GetBombsButton"); },
        ["information"] = h => { Menu(h); Open(h, "Menu/Tools/InfoButton"); },
        ["data sharing"] = h => { Menu(h); Open(h, "Menu/Tools/InfoButton"); Open(h, "InfoPanel/Card/DataSharingButton"); },
        ["reset question"] = h => { Menu(h); Open(h, "Menu/Tools/InfoButton"); Open(h, "InfoPanel/Card/ResetButton"); },
        ["quit question"] = h => { Menu(h); h.PressKey(Key.Escape); },
        ["win with a full bomb card"] = h => WinWithFullCard(h, 8, "l5"),
        ["win with the full time-run card"] = h => WinWithFullCard(h, 23, "l20"),
        ["double offer"] = h => { WinWithFullCard(h, 8, "l5"); Open(h, Shelf + "/Card_l5/Buttons/Double"); },
        ["lose"] = Lose,
        ["time-run finish"] = Finish,
        ["time-run retry question"] = h => { Finish(h); Open(h, "FinishPanel/Card/Buttons/Retry"); },
        ["level pause"] = h => Paused(h, Round.Level),
        ["level pause's quit question"] = h => { Paused(h, Round.Level); Open(h, "PausePanel/Bg/Quit"); },
        ["time-run pause"] = h => Paused(h, Round.Timerun),
        ["time-run pause's restart question"] = h => { Paused(h, Round.Timerun); Open(h, "PausePanel/Bg/Restart"); },
        ["settings from the menu"] = h => { Menu(h); Open(h, "Menu/Tools/SettingsButton"); },
        ["settings from a level pause"] = h => { Paused(h, Round.Level); Open(h, "PausePanel/Bg/SettingsButton"); },
        ["settings from a time-run pause"] = h => { Paused(h, Round.Timerun); Open(h, "PausePanel/Bg/SettingsButton"); },
    };

    public static IEnumerable<object[]> ScreenNames => Screens.Keys.Select(k => new object[] { k });

    /// <summary>Every button a click could press now: shown, interactable, and what a click at its centre reaches.</summary>
    private static List<Button> Live(HeadlessHost h)
    {
        var live = new List<Button>();
        void Walk(GameObject o)
        {
            if (!o.activeInHierarchy) return;
            var b = o.GetComponent<Button>();
            if (b != null && b.enabled && b.interactable
                && h.Pick(o.worldX + o.worldWidth / 2, o.worldY + o.worldHeight / 2) == o)
                live.Add(b);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in h.runtime.Roots) Walk(r);
        return live;
    }

    private static string Paths(IEnumerable<Button> bs) => string.Join(", ", bs.Select(b => b.gameObject.Path).OrderBy(p => p));

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Tab_visits_every_button_a_click_could_press_and_nothing_else_and_enter_or_a_pads_A_presses_each(string screen)
    {
        List<string> paths;
        using (var g = new TestGame(seed: 3))
        {
            var h = g.host;
            Screens[screen](h);
            var live = Live(h);
            Assert.True(live.Count >= 2, screen + ": " + Paths(live));
            // The first Tab shows the ring where Enter acts (the main button), if the screen has one.
            h.PressKey(Key.Tab);
            var main = live.FirstOrDefault(b => b.hotkeys.Contains(Key.Enter));
            if (main != null) Assert.Same(main.gameObject, h.Focused);
            var seen = new List<GameObject>();
            for (int i = 0; i < live.Count; i++)
            {
                seen.Add(h.Focused);
                h.PressKey(Key.Tab);
            }
            Assert.Equal(Paths(live), string.Join(", ", seen.Select(o => o.Path).OrderBy(p => p)));
            Assert.Same(seen[0], h.Focused);       // round once and back to the start
            // Shift+Tab walks the same round backwards.
            for (int i = live.Count - 1; i >= 0; i--)
            {
                h.PressKey(Key.Tab, Key.Shift);
                Assert.Same(seen[i], h.Focused);
            }
            Assert.Equal(0, live.Sum(b => b.pressCount));
            paths = live.Select(b => b.gameObject.Path).ToList();
        }

        for (int i = 0; i < paths.Count; i++)
        {
            using var g = new TestGame(seed: 3);
            var h = g.host;
            Screens[screen](h);
            var target = h.Get<Button>(paths[i]);
            for (int t = 0; t <= paths.Count && h.Focused != target.gameObject; t++) h.PressKey(Key.Tab);
            Assert.Same(target.gameObject, h.Focused);
            long before = h.runtime.buttonPresses;
            var key = i % 2 == 0 ? Key.Enter : Key.PadA;
            h.PressKey(key);
            Assert.True(target.pressCount == 1 && h.runtime.buttonPresses == before + 1,
                $"{screen}: {key} on the ring over {paths[i]} pressed {h.runtime.lastPressedName} ({h.runtime.buttonPresses - before} presses)");
        }
    }

    [Fact]
    public void The_arrows_reach_a_gift_card_from_the_main_button_and_take_it()
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        WinWithFullCard(h, 8, "l5");
        h.PressKey(Key.Down);
        Assert.Equal("Main", h.Focused.name);
        // A full card's buttons stand one above the other, x2 beneath COLLECT.
        h.PressKey(Key.Up);
        Assert.Equal(Shelf + "/Card_l5/Buttons/Double", h.Focused.Path);
        h.PressKey(Key.Up);
        Assert.Equal(Shelf + "/Card_l5/Buttons/Collect", h.Focused.Path);
        h.PressKey(Key.Down);
        Assert.Equal("Double", h.Focused.name);
        h.PressKey(Key.Up);
        int bombs = h.store.GetInt("bomb");
        h.PressKey(Key.Enter);
        Assert.True(h.StepUntil(() => h.store.GetInt("gotl5") == 1, 3f));
        Assert.Equal(bombs + 3, h.store.GetInt("bomb"));
        // The card's buttons are gone; the ring goes back to the panel's main button.
        h.StepSeconds(2f);
        Assert.Equal("Main", h.Focused.name);
    }

    private static void TabTo(HeadlessHost h, string path)
    {
        for (int t = 0; t < 30 && h.Focused?.Path != path; t++) h.PressKey(Key.Tab);
        Assert.Equal(path, h.Focused?.Path);
    }

    [Fact]
    public void At_an_end_of_the_volume_the_ring_moves_to_the_other_volume_button_not_onto_another_switch()
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        Screens["settings from the menu"](h);
        const string card = "SettingsPanel/Card/";
        TabTo(h, card + "VolumeDown");
        // Ten presses take the volume from 100 to 0, where "-" goes dead; the next Enter turns it up
        // again rather than the sound off.
        for (int i = 0; i < 10; i++) h.PressKey(Key.Enter);
        Assert.Equal((0, card + "VolumeUp"), (GameSettings.volume, h.Focused.Path));
        for (int i = 0; i < 10; i++) h.PressKey(Key.Enter);
        Assert.Equal((100, card + "VolumeDown"), (GameSettings.volume, h.Focused.Path));
        Assert.True(GameSettings.soundOn && GameSettings.rumble);
    }

    [Fact]
    public void A_key_cell_chosen_by_the_ring_takes_the_rings_own_keys_as_its_new_key()
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        Screens["settings from a level pause"](h);
        const string card = "SettingsPanel/Card/";
        foreach (var (cell, key) in new[] { ("Bind_red", Key.Down), ("Bind_blue", Key.Enter), ("Bind_bomb", Key.Tab) })
        {
            TabTo(h, card + cell);
            h.PressKey(Key.Enter);
            Assert.Equal("PRESS A KEY", Round.TextOf(h, card + cell + "/Key"));
            // The key goes to the cell, not to the ring: it stays where it is and presses nothing.
            long presses = h.runtime.buttonPresses;
            h.PressKey(key);
            Assert.Equal((card + cell, presses), (h.Focused.Path, h.runtime.buttonPresses));
        }
        Assert.Equal(new[] { "DOWN", "ENTER", "SPACE" }, new[] { 0, 1, KeyBindings.Bomb }.Select(GameSettings.KeyName));
        Assert.Equal("TAB cannot be bound.", Round.TextOf(h, card + "Status"));
    }

    [Fact]
    public void In_play_the_ring_stays_away_and_a_pads_A_and_B_are_colours_while_the_pause_gives_them_to_its_buttons()
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        Round.Seed(h, 5);
        Round.Level.StartPlaying(h);
        foreach (var k in new[] { Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right }) h.PressKey(k);
        Assert.Null(h.Focused);
        Assert.False(h.Find("PausePanel").IsActiveSelf);
        // A pad's A sends colour 1 and its confirm together, B colour 2 and its back.
        var colour1 = h.Get<Button>(Round.ButtonFor(0));
        var colour2 = h.Get<Button>(Round.ButtonFor(1));
        PadPress(h, Key.Alpha1, Key.PadA);
        PadPress(h, Key.Alpha2, Key.PadB);
        Assert.Equal((1, 1), (colour1.pressCount, colour2.pressCount));
        Assert.True(GameManager.isGameOn);
        Assert.False(h.Find("PausePanel").IsActiveSelf);

        h.PressKey(Key.P);
        h.StepSeconds(0.3f);
        PadPress(h, Key.Alpha2, Key.PadB);      // back: the back key never closes the pause
        Assert.True(h.Find("PausePanel").IsActiveSelf);
        Assert.Equal(1, colour2.pressCount);
        PadPress(h, Key.Alpha1, Key.PadA);      // confirm: the main button, continue
        Assert.False(h.Find("PausePanel").IsActiveSelf);
        Assert.Equal(1, colour1.pressCount);
    }

    private static void PadPress(HeadlessHost h, Key colour, Key pad)
    {
        h.HoldKey(colour);
        h.HoldKey(pad);
        h.Step();
        h.ReleaseKey(colour);
        h.ReleaseKey(pad);
        h.Step();
    }

    /// <summary>
    /// Each question, the screen it is asked over, how it is asked, and its answer no. Escape declines
    /// the questions the back key has no other meaning for; over the pause the back key closes nothing,
    /// and in the menu it asks to quit, so those are declined by their own no.
    /// </summary>
    public static IEnumerable<object[]> Questions => new[]
    {
        new object[] { "time-run finish", "FinishPanel/RetryPanel", "FinishPanel/Card/Buttons/Retry", null },
        new object[] { "level pause", "PausePanel/QuitConf", "PausePanel/Bg/Quit", "PausePanel/QuitConf/No" },
        new object[] { "level pause", "PausePanel/RestartConf", "PausePanel/Bg/Restart", "PausePanel/RestartConf/No" },
        new object[] { "time-run pause", "PausePanel/HomeConf", "PausePanel/Bg/Home", "PausePanel/HomeConf/No" },
        new object[] { "menu", "QuitConfirm", "Menu/QuitButton", "QuitConfirm/Card/QuitNoButton" },
        new object[] { "information", "InfoPanel/ResetConfirm", "InfoPanel/Card/ResetButton", "InfoPanel/ResetConfirm/Card/CancelButton" },
        new object[] { "win with a full bomb card", "DoublePanel", Shelf + "/Card_l5/Buttons/Double", null },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_question_blocks_every_click_and_key_beneath_it_until_it_is_declined(string screen, string question, string asker, string no)
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        Screens[screen](h);
        var beneath = Live(h);
        Open(h, asker);
        var q = h.Find(question);
        Assert.True(q.activeInHierarchy);
        string scene = h.activeScene;
        int loads = h.runtime.sceneLoadCount;
        var counts = beneath.ToDictionary(b => b, b => b.pressCount);
        foreach (var b in beneath)
        {
            var o = b.gameObject;
            float x = o.worldX + o.worldWidth / 2, y = o.worldY + o.worldHeight / 2;
            // What a click there reaches is the question (its cover, its card, or one of its own buttons).
            var hit = h.Pick(x, y);
            Assert.True(hit != null && (hit == q || hit.Path.StartsWith(q.Path + "/")), $"a click on {o.Path} reaches {hit?.Path} under {question}");
            if (hit.GetComponent<Button>() == null) Assert.False(h.ClickPoint(x, y), $"{o.Path} was pressed under {question}");
            Assert.Equal(counts[b], b.pressCount);
            // The ring never sits on it either.
            h.PressKey(Key.Tab);
            Assert.NotNull(h.Focused);
            Assert.StartsWith(q.Path + "/", h.Focused.Path);
        }
        h.StepSeconds(1f);
        Assert.True(q.activeInHierarchy);
        Assert.Equal((scene, loads), (h.activeScene, h.runtime.sceneLoadCount));
        Assert.False(h.Find("Fade")?.activeInHierarchy ?? false);

        if (no == null) h.PressKey(Key.Escape);
        else
        {
            // By keys alone: the ring to the question's no, then Enter.
            var target = h.Find(no);
            for (int t = 0; t < 8 && h.Focused != target; t++) h.PressKey(Key.Tab);
            Assert.Same(target, h.Focused);
            h.PressKey(Key.Enter);
        }
        Assert.False(q.activeInHierarchy);
        h.StepSeconds(0.5f);
        Assert.Equal(Paths(beneath), Paths(Live(h)));
        Assert.False(h.runtime.quitRequested);
        Assert.Equal(scene, h.activeScene);
    }
}
