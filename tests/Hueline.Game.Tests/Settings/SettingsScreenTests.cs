/*
 * Drives the settings screen through a headless game and checks that a change takes effect at
 * once, reaches the save and holds after a restart. A test opens the screen from the menu or from
 * a pause, clicks controls under the settings card, then compares labels, stored integers, static
 * settings and the state of the round. Restart is the dividing line: values written straight to
 * the store count from the next start, and what still holds after it came from the save. Labels
 * and colours are read from the scene's objects, so the tests depend on object paths as well as on
 * behaviour.
 */
using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Board;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Settings;

/// <summary>The settings screen, driven by clicks and keys as a player would, over the menu and both pauses.</summary>
[Collection("game")]
public class SettingsScreenTests
{
    private const string Card = "SettingsPanel/Card/";

    /// <summary>
    /// Loads the main menu with the "policy" and "first" flags already stored. Given a game, it
    /// works on that one and its save, which lets a test go back to the menu after a restart;
    /// otherwise it makes a new one, which the caller has to dispose.
    /// </summary>
    private static TestGame Menu(TestGame g = null)
    {
        g ??= new TestGame();
        g.host.store.SetInt("policy", 1);
        g.host.store.SetInt("first", 1);
        g.host.LoadScene(SceneCatalog.MainMenu);
        return g;
    }

    private static void OpenFromMenu(TestGame g)
    {
        Assert.True(g.host.Click("Menu/Tools/SettingsButton"));
        Assert.True(g.host.Find("SettingsPanel").IsActiveSelf);
    }

    /// <summary>
    /// Needs a round in play and P still bound to pause. The key-binding test moves pause to keypad
    /// 1, so it opens the pause by itself instead of calling this.
    /// </summary>
    private static void OpenFromPause(TestGame g, Round round)
    {
        g.host.PressKey(Key.P);
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/Bg/SettingsButton"));
        Assert.True(g.host.Find("SettingsPanel").IsActiveSelf);
    }

    private static Color ColourOf(GameObject o) => o.GetComponent<Image>().color;

    [Fact]
    public void Volume_sound_and_rumble_apply_at_once_and_are_remembered_across_a_restart()
    {
        using var g = Menu();
        OpenFromMenu(g);
        // The volume starts at 100 and drops by 10 a click, so three clicks give 70, kept as a
        // whole percentage in the store and as 0.7 on the listener.
        for (int i = 0; i < 3; i++) Assert.True(g.host.Click(Card + "VolumeDown"));
        Assert.Equal("70 %", Round.TextOf(g.host, Card + "Volume"));
        Assert.Equal(70, g.host.store.GetInt("volume"));
        Assert.Equal(0.7f, AudioListener.volume, 3);
        Assert.True(g.host.Click(Card + "RumbleToggle"));
        Assert.Equal("OFF", Round.TextOf(g.host, Card + "RumbleToggle/Label"));
        Assert.True(g.host.Click(Card + "SoundToggle"));
        Assert.Equal(0, g.host.store.GetInt("soundon"));
        Assert.True(g.host.Click(Card + "SoundToggle"));
        Assert.Equal(1, g.host.store.GetInt("soundon"));

        g.Restart();
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        // Put in once the round is running, so its count starts at zero just before the presses
        // this test makes.
        var fake = FakePlatform.Install();
        // Every source is heard at its own volume times the master volume.
        Assert.Equal(0.7f, AudioListener.volume, 3);
        var correct = Round.Level.correctSound;
        correct.volume = 0.5f;
        Assert.Equal(0.35f, correct.effectiveVolume, 3);
        Assert.True(Round.Level.PressRight(g.host));
        Assert.Equal(0, fake.light);   // rumble off: the press asks nothing of the pad

        // Turned on again from the pause, the next press rumbles; the volume goes to its top and stops there.
        OpenFromPause(g, Round.Level);
        Assert.True(g.host.Click(Card + "RumbleToggle"));
        // From 70 the first three clicks reach 80, 90 and 100. The button is then no longer
        // interactable, so the fourth click is left unasserted: it is there to show that the
        // volume does not pass 100.
        for (int i = 0; i < 4; i++) g.host.Click(Card + "VolumeUp");
        Assert.Equal("100 %", Round.TextOf(g.host, Card + "Volume"));
        Assert.False(g.host.Get<Button>(Card + "VolumeUp").interactable);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(g.host.Click(Card + "BackButton"));
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        // Continue runs a count-in first; a colour pressed before the round is on again would not
        // test the rumble.
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        g.host.Step();
        Assert.True(Round.Level.PressRight(g.host));
        Assert.Equal(1, fake.light);
    }

    [Fact]
    public void The_sound_switch_of_the_screen_is_the_pause_switch()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        OpenFromPause(g, Round.Level);
        Assert.True(g.host.Click(Card + "SoundToggle"));
        // Checked in both places: the static flag is what the running round goes by, the stored
        // value is what the next start reads.
        Assert.False(RoundSounds.isSoundOn);
        Assert.Equal(0, g.host.store.GetInt("soundon"));
        Assert.True(g.host.Click(Card + "BackButton"));
        // The pause's own switch shows it and flips it back.
        Assert.True(g.host.Find("PausePanel/Bg/SoundButton/Off").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/Bg/SoundButton"));
        Assert.True(RoundSounds.isSoundOn);
        Assert.True(g.host.Click("PausePanel/Bg/SettingsButton"));
        Assert.Equal("ON", Round.TextOf(g.host, Card + "SoundToggle/Label"));
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void Opened_from_a_pause_the_round_stays_paused_and_back_or_escape_returns_to_the_pause(Round round)
    {
        using var g = new TestGame();
        Round.Seed(g.host, 30);
        round.StartPlaying(g.host);
        OpenFromPause(g, round);
        Assert.False(g.host.Find("PausePanel/Bg").IsActiveSelf);
        // Taken while paused and compared exactly, without a tolerance: with the time scale at 0
        // the clock must not lose even a fraction of a frame, neither under the settings nor back
        // in the pause.
        float left = round.timeLeft;
        g.host.StepSeconds(3f);
        Assert.Equal(left, round.timeLeft);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(round.isGameOn);

        // Escape closes one layer at a time. It takes away the settings and brings back the
        // pause's own panel, but must not resume the round, hence the second look at the time
        // scale.
        g.host.PressKey(Key.Escape);
        Assert.False(g.host.Find("SettingsPanel").IsActiveSelf);
        Assert.True(g.host.Find("PausePanel/Bg").IsActiveSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(g.host.Click("PausePanel/Bg/SettingsButton"));
        Assert.True(g.host.Click(Card + "BackButton"));
        Assert.True(g.host.Find("PausePanel/Bg").IsActiveSelf);
        g.host.StepSeconds(1f);
        Assert.Equal(left, round.timeLeft);
    }

    [Fact]
    public void Escape_closes_the_screen_over_the_menu_without_asking_to_quit()
    {
        using var g = Menu();
        OpenFromMenu(g);
        g.host.PressKey(Key.Escape);
        Assert.False(g.host.Find("SettingsPanel").IsActiveSelf);
        Assert.False(g.host.Find("QuitConfirm").IsActiveSelf);
        // With the screen gone, the same key does ask to quit. That shows the first press was used
        // up by the settings and the missing question was not just a dead key.
        g.host.PressKey(Key.Escape);
        Assert.True(g.host.Find("QuitConfirm").IsActiveSelf);
    }

    [Fact]
    public void The_full_screen_switch_asks_the_host_and_shows_what_the_window_is()
    {
        using var g = Menu();
        OpenFromMenu(g);
        Assert.Equal("OFF", Round.TextOf(g.host, Card + "FullScreenToggle/Label"));
        Assert.True(g.host.Click(Card + "FullScreenToggle"));
        // The click leaves a request for the host and a state that the game reads; both are
        // checked, since the label follows the state and not the request.
        Assert.True(g.host.runtime.fullScreenAsked);
        Assert.True(App.fullScreen);
        Assert.Equal("ON", Round.TextOf(g.host, Card + "FullScreenToggle/Label"));
        // F11 is the host's: the switch follows the state the host reports.
        g.host.runtime.fullScreenAsked = false;
        g.host.runtime.fullScreen = false;
        // No click caused this change, so a frame has to run before the label is read.
        g.host.Step();
        Assert.Equal("OFF", Round.TextOf(g.host, Card + "FullScreenToggle/Label"));
    }

    [Fact]
    public void A_scheme_chosen_in_the_pause_recolours_the_board_the_buttons_and_the_icon_and_is_remembered()
    {
        using var g = new TestGame(seed: 4);
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        // Held on to so that the same squares can be looked at again after the scheme changes:
        // they must be recoloured where they stand, not replaced.
        var row = Round.Level.mainRow;
        Assert.All(row, sq => Assert.Equal(Palette.Standard.squares[Round.CodeOf(sq)], ColourOf(sq)));
        OpenFromPause(g, Round.Level);
        Assert.True(g.host.Click(Card + "SchemeNext"));
        Assert.Equal("COLOUR-BLIND SAFE", Round.TextOf(g.host, Card + "Scheme"));
        Assert.Equal(1, g.host.store.GetInt("scheme"));

        var safe = Palette.ColourBlindSafe.squares;
        Assert.All(row, sq => Assert.Equal(safe[Round.CodeOf(sq)], ColourOf(sq)));
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(safe[i], ColourOf(g.host.Find(Round.ButtonFor(i))));
            Assert.Equal(safe[i], ColourOf(g.host.Find(Card + "Preview/Square" + i)));
            // The symbols stay.
            Assert.Equal(Palette.Symbols[i], g.host.Get<Image>(Round.ButtonFor(i) + "/Symbol").shape);
        }
        // The window's icon is drawn again in the new colours.
        var icon = g.host.runtime.windowIcon(64);
        // The match is on exact bytes, so blended edge pixels count neither for nor against.
        // Colour 1 must be there in its new shade and gone in its old one.
        Assert.Contains(Pixels(icon), p => p == Opaque(safe[1]));
        Assert.DoesNotContain(Pixels(icon), p => p == Opaque(Palette.Standard.squares[1]));

        // Rows laid out later come from the recoloured templates; the scheme holds after a restart.
        Assert.True(g.host.Click(Card + "BackButton"));
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        g.host.Step();
        Round.Level.CompleteRow(g.host);
        // A different row object, so the colours checked next cannot be left over from the squares
        // recoloured during the pause.
        Assert.NotSame(row, Round.Level.mainRow);
        Assert.All(Round.Level.mainRow, sq => Assert.Equal(safe[Round.CodeOf(sq)], ColourOf(sq)));

        g.Restart();
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        Assert.All(Round.Level.mainRow, sq => Assert.Equal(safe[Round.CodeOf(sq)], ColourOf(sq)));
        OpenFromPause(g, Round.Level);
        // The restart came back on scheme 1, so this click gives 2, high contrast, and the next
        // one wraps round to 0, standard.
        Assert.True(g.host.Click(Card + "SchemeNext"));
        var high = Palette.HighContrast.squares;
        Assert.All(Round.Level.mainRow, sq => Assert.Equal(high[Round.CodeOf(sq)], ColourOf(sq)));
        Assert.True(g.host.Click(Card + "SchemeNext"));
        Assert.Equal("STANDARD", Round.TextOf(g.host, Card + "Scheme"));
        Assert.Equal(Palette.Standard.squares[0], ColourOf(g.host.Find(Round.ButtonFor(0))));
    }

    [Fact]
    public void The_gift_bars_follow_the_scheme()
    {
        using var g = new TestGame();
        g.host.store.SetInt("scheme", 2);
        // The scheme was written straight to the store, behind the settings' back; the restart
        // makes the game read it.
        g.Restart();
        Round.WinLevel(g.host, 12);
        var shelf = g.host.Find("WinPanel/Card/GiftCards");
        // Without a card on the shelf the loop below would check nothing and the test would pass
        // for no reason.
        Assert.True(shelf.childCount > 0);
        for (int i = 0; i < shelf.childCount; i++)
            Assert.Equal(Palette.HighContrast.bar, ColourOf(shelf.GetChild(i).FindChild("Bar").FindChild("Fill")));
    }

    /// <summary>
    /// Splits a flat buffer into pixels of four bytes, in the order red, green, blue, alpha. The
    /// length has to be a multiple of four, or the last read runs past the end.
    /// </summary>
    private static IEnumerable<(byte, byte, byte, byte)> Pixels(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4) yield return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Turns channels from 0 to 1 into bytes, adding 0.5 because the cast cuts off the fraction:
    /// 0.5 gives 127.5 + 0.5 = 128. Alpha is set to 255 whatever the colour holds, so just solid
    /// pixels can match.
    /// </summary>
    private static (byte, byte, byte, byte) Opaque(Color c)
        => ((byte)(c.r * 255f + 0.5f), (byte)(c.g * 255f + 0.5f), (byte)(c.b * 255f + 0.5f), 255);

    /// <summary>
    /// The second number is how much the round's clock loses in two seconds of play: 2 × pace /
    /// 100, so 1.5 at a pace of 75. It is compared to one decimal, which leaves room for the frame
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(100, 2f)]
    [InlineData(75, 1.5f)]
    [InlineData(50, 1f)]
    public void The_pace_slows_the_level_clock_and_the_row_clock(int pace, float countedIn2Seconds)
    {
        using var g = new TestGame();
        Round.Seed(g.host, 30);
        g.host.store.SetInt("pace", pace);
        g.Restart();
        Round.Level.StartPlaying(g.host);
        float start = Round.Level.timeLeft;
        g.host.StepSeconds(2f);
        Assert.Equal(countedIn2Seconds, start - Round.Level.timeLeft, 1);

        Round.Timerun.StartPlaying(g.host);
        start = Round.Timerun.timeLeft;
        g.host.StepSeconds(2f);
        Assert.Equal(countedIn2Seconds, start - Round.Timerun.timeLeft, 1);
        // A row runs out after five seconds of its clock, whatever the pace makes of them.
        Assert.False(g.host.StepUntil(() => TimerunGameManager.heartPos < 2, (5f - countedIn2Seconds) * 100f / pace - 0.2f));
        // The wait above ends 0.2 s before the row is due. At a pace of 50 the row has used 1 of
        // its 5 seconds, the other 4 take 8 s of play, and 7.8 s must pass with no heart lost. The
        // loss then has to come within this last second.
        Assert.True(g.host.StepUntil(() => TimerunGameManager.heartPos < 2, 1f));
    }

    [Fact]
    public void Below_full_pace_the_time_run_shows_assist_and_keeps_its_best_apart()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 30);
        g.host.store.SetInt("highscore", 2);
        Round.Timerun.StartPlaying(g.host);
        Assert.False(g.host.Find("Game/AssistMark").IsActiveSelf);
        Assert.Equal("HIGHSCORE\n2", Round.TextOf(g.host, "Game/HighscoreText"));

        // Lowered in the pause, the run is an assisted one from then on.
        OpenFromPause(g, Round.Timerun);
        Assert.True(g.host.Click(Card + "Pace50"));
        Assert.Equal(50, g.host.store.GetInt("pace"));
        Assert.True(g.host.Find("Game/AssistMark").IsActiveSelf);
        Assert.Equal("ASSIST BEST\n0", Round.TextOf(g.host, "Game/HighscoreText"));
        Assert.True(g.host.Click(Card + "Pace100"));
        Assert.True(g.host.Find("Game/AssistMark").IsActiveSelf);   // the rest of this run stays assisted
        Assert.True(g.host.Click(Card + "Pace50"));
        Assert.True(g.host.Click(Card + "BackButton"));
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.True(g.host.StepUntil(() => TimerunGameManager.isGameOn, 3f));
        g.host.Step();
        // Three rows score 3, which would beat the plain best of 2 if it counted there. It must go
        // to the assisted best alone.
        for (int i = 0; i < 3; i++) Round.Timerun.CompleteRow(g.host);
        Assert.Equal(3, g.host.store.GetInt("assisthighscore"));
        Assert.Equal(2, g.host.store.GetInt("highscore"));

        // A new run at the lowered pace starts assisted, against the assisted best.
        Round.Timerun.StartPlaying(g.host);
        Assert.True(g.host.Find("Game/AssistMark").IsActiveSelf);
        Assert.Equal("ASSIST BEST\n3", Round.TextOf(g.host, "Game/HighscoreText"));

        // The menu names both.
        g.host.LoadScene(SceneCatalog.MainMenu);
        Assert.Equal("2", Round.TextOf(g.host, "Menu/Highscore"));
        Assert.True(g.host.Find("Menu/AssistBest").IsActiveSelf);
        Assert.EndsWith(" 3", Round.TextOf(g.host, "Menu/AssistBest"));
        Assert.StartsWith("ASSIST BEST", Round.TextOf(g.host, "Menu/AssistBest"));

        // Back at full pace, a run is a plain one again.
        g.host.store.SetInt("pace", 100);
        // The store still held a pace of 50 from the pause, so 100 was written over it and is read
        // on this start.
        g.Restart();
        Round.Seed(g.host, 30);
        Round.Timerun.StartPlaying(g.host);
        Assert.False(g.host.Find("Game/AssistMark").IsActiveSelf);
        Round.Timerun.CompleteRow(g.host);
        Round.Timerun.CompleteRow(g.host);
        Round.Timerun.CompleteRow(g.host);
        // The same three rows now raise the plain best from 2 to 3, and the assisted best stays at
        // its earlier 3.
        Assert.Equal(3, g.host.store.GetInt("highscore"));
        Assert.Equal(3, g.host.store.GetInt("assisthighscore"));
    }

    /// <summary>
    /// Needs the settings screen open. The click makes the action wait for a key, and the next
    /// press is taken as the answer. The result is not checked here, because callers also use this
    /// for keys that cancel or are refused.
    /// </summary>
    private static void Bind(TestGame g, string action, Key key)
    {
        Assert.True(g.host.Click(Card + "Bind_" + action));
        Assert.Equal("PRESS A KEY", Round.TextOf(g.host, Card + "Bind_" + action + "/Key"));
        g.host.PressKey(key);
    }

    [Fact]
    public void A_key_is_bound_by_pressing_it_swaps_with_the_action_that_had_it_and_the_defaults_come_back()
    {
        using var g = Menu();
        OpenFromMenu(g);
        Bind(g, "red", Key.Q);
        Assert.Equal("Q", Round.TextOf(g.host, Card + "Bind_red/Key"));
        Assert.True(g.host.Find("SettingsPanel").IsActiveSelf);   // the key pressed nothing else

        // Q to blue: red takes blue's 2.
        Bind(g, "blue", Key.Q);
        Assert.Equal("Q", Round.TextOf(g.host, Card + "Bind_blue/Key"));
        Assert.Equal("2", Round.TextOf(g.host, Card + "Bind_red/Key"));
        Assert.Contains("RED takes 2", Round.TextOf(g.host, Card + "Status"));

        // Escape cancels, and F11 and the pad's buttons are refused; the screen stays open.
        Bind(g, "bomb", Key.Escape);
        Assert.Equal("SPACE", Round.TextOf(g.host, Card + "Bind_bomb/Key"));
        Assert.True(g.host.Find("SettingsPanel").IsActiveSelf);
        Bind(g, "bomb", Key.F11);
        Assert.Equal("SPACE", Round.TextOf(g.host, Card + "Bind_bomb/Key"));
        Assert.Contains("F11", Round.TextOf(g.host, Card + "Status"));
        Bind(g, "bomb", Key.PadA);
        Assert.Equal("SPACE", Round.TextOf(g.host, Card + "Bind_bomb/Key"));
        // Keypad 1 is one of red's default keys, so this takes it away from red; the checks after
        // the restart rely on that.
        Bind(g, "pause", Key.Keypad1);
        Bind(g, "bomb", Key.B);

        g.Restart();
        Menu(g);
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        Assert.Equal("2", Round.TextOf(g.host, Round.ButtonFor(0) + "/Key"));
        Assert.Equal("Q", Round.TextOf(g.host, Round.ButtonFor(1) + "/Key"));
        Assert.Equal("B", Round.TextOf(g.host, "BombArea/GameBomb/KeyHint"));
        // Keypad 1 is the pause's now, so 1 no longer answers anything and keypad 1 pauses.
        int code = Round.Level.NextCode();
        // The bindings as they stand after the restart: red (0) on 2, blue (1) on Q, and the other
        // three still on their default digits.
        var key = code switch { 0 => Key.Alpha2, 1 => Key.Q, 2 => Key.Alpha3, 3 => Key.Alpha4, _ => Key.Alpha5 };
        int pos = Round.Level.colorPos;
        g.host.PressKey(key);
        // colorPos moves on when the press is taken as the right colour, so a changed value shows
        // that the key reached the button.
        Assert.NotEqual(pos, Round.Level.colorPos);
        // The gamepad keeps its layout whatever the keyboard's keys.
        pos = Round.Level.colorPos;
        // Indexed by colour code, in the pad's own order. The code is read again because the press
        // before has moved the row on to its next square.
        g.host.PressKey(new[] { Key.PadA, Key.PadB, Key.PadX, Key.PadY, Key.PadRightShoulder }[Round.Level.NextCode()]);
        Assert.NotEqual(pos, Round.Level.colorPos);
        g.host.PressKey(Key.Keypad1);
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);

        Assert.True(g.host.Click("PausePanel/Bg/SettingsButton"));
        Assert.True(g.host.Click(Card + "DefaultKeys"));
        // The buttons behind the pause must show the defaults at once, without a new scene. Red
        // also gets keypad 1 back from the pause action, and the stored bindings are removed
        // rather than overwritten with default values.
        Assert.Equal("1", Round.TextOf(g.host, Round.ButtonFor(0) + "/Key"));
        Assert.Equal("SPACE", Round.TextOf(g.host, "BombArea/GameBomb/KeyHint"));
        Assert.Equal(new[] { Key.Alpha1, Key.Keypad1, Key.PadA }, g.host.Get<Button>(Round.ButtonFor(0)).hotkeys);
        Assert.False(g.host.store.HasKey("bindred"));
        Assert.False(g.host.store.HasKey("bindpause"));
    }

    [Fact]
    public void With_the_default_keys_both_rows_of_digits_press_the_colours()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        foreach (var pad in new[] { false, true })
        {
            int code = Round.Level.NextCode(), pos = Round.Level.colorPos;
            // Counts on the digit keys following one another in the enum: code 3 gives Alpha1 + 3,
            // which is Alpha4. Code and position are read afresh on each pass, since the press
            // before moved the row on.
            g.host.PressKey(pad ? Key.Keypad1 + code : Key.Alpha1 + code);
            Assert.NotEqual(pos, Round.Level.colorPos);
        }
    }

    /// <summary>
    /// Values that no click could leave behind: the volume moves in tens, so 55 is out of step, and
    /// the scheme goes round 0, 1 and 2, so 7 is past the end.
    /// </summary>
    [Theory]
    [InlineData("volume", 55)]
    [InlineData("scheme", 7)]
    [InlineData("pace", 20)]
    [InlineData("bindred", 999)]
    public void A_stored_setting_the_screen_could_not_have_written_is_refused_in_one_line(string key, int value)
    {
        using var g = new TestGame();
        g.host.store.SetInt(key, value);
        g.Restart();
        // Exactly one error line may name the value. The checks after it cover the refused
        // setting, which falls back to its default, along with the others, which must not be
        // disturbed.
        Assert.Single(g.host.log, l => l.level == LogLevel.Error && l.text.Contains(value.ToString()));
        Assert.Equal(100, GameSettings.volume);
        Assert.Equal(0, GameSettings.scheme);
        Assert.Equal(100, GameSettings.pace);
        Assert.Equal(Key.Alpha1, GameSettings.keys[0]);
    }
}
