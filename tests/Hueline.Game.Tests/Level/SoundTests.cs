/*
 * Checks the game's sounds headless: that the clips are loud enough and end quietly, and that
 * playing them obeys the sound switch. The tests start a TestGame, seed it and drive it by clicks,
 * keys and frame steps, then read playCount on the audio sources instead of listening. SoundTests
 * covers the clips and the sound components, CountInSoundTests the beeps before a round and after
 * a pause.
 */
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class SoundTests
{
    [Fact]
    public void Every_sound_of_the_level_is_a_made_clip_that_can_be_heard()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        g.host.LoadScene(SceneCatalog.Game);
        var sources = new List<AudioSource>(SoundHandler.mySounds)
        {
            g.host.Get<AudioSource>("Ticktock"), g.host.Get<AudioSource>("b"),
            g.host.Get<AudioSource>("ReadySound"), g.host.Get<AudioSource>("GoSound"),
            g.host.Get<AudioSource>("GiftEarnPanel"), g.host.Get<AudioSource>("HeartEarnPanel"),
        };
        Assert.Equal(new[] { "error", "correct", "explosion", "win", "lose" }, SoundHandler.mySounds.Select(s => s.clip.name));
        foreach (var s in sources)
        {
            Assert.NotNull(s.clip);
            Assert.InRange(s.clip.length, 0.1f, 1.5f);
            // The widest swing either way from zero; a sample of -32768 would count as 32768 and
            // fall outside the range below.
            int peak = s.clip.samples.Max(v => Math.Abs((int)v));
            Assert.InRange(peak, 3000, 32767);
            Assert.True(Math.Abs((int)s.clip.samples[^1]) < 2000, s.clip.name + " ends with a click");
        }
        Assert.True(g.host.Get<AudioSource>("Ticktock").loop);
    }

    [Fact]
    public void The_animation_sounds_follow_the_switch_and_the_bomb_gift_keeps_the_value_it_started_with()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        Assert.True(g.host.Get<AudioSource>("ReadySound").playCount > 0);
        Assert.True(g.host.Get<AudioSource>("GoSound").playCount > 0);
        Assert.True(g.host.StepUntil(() => g.host.Get<AudioSource>("b").playCount > 0, 0.2f)); // the bomb is ready

        g.host.PressKey(Key.P);
        Assert.True(g.host.Click("SoundButton")); // off
        g.host.Get<HoldSound>("ReadySound").PlaySound();
        g.host.Get<HeartSound>("HeartEarnPanel").PlaySound();
        // Still the 1 from the count-in at the start: with the switch off, PlaySound leaves the
        // source alone.
        Assert.Equal(1, g.host.Get<AudioSource>("ReadySound").playCount);
        Assert.Equal(0, g.host.Get<AudioSource>("HeartEarnPanel").playCount);
        // This one plays although the switch is now off, because it goes by the value from before
        // the flip, which was on.
        g.host.Get<BombSound>("GiftEarnPanel").PlayBomb();
        Assert.Equal(1, g.host.Get<AudioSource>("GiftEarnPanel").playCount);
    }
}

[Collection("game")]
public class CountInSoundTests
{
    // mode, stored "soundon" (-1: absent), a level scene played before it in the same run
    public static IEnumerable<object[]> Cases => new[]
    {
        new object[] { Round.Level, -1, false },
        new object[] { Round.Level, 0, false },
        new object[] { Round.Timerun, -1, false },
        new object[] { Round.Timerun, 1, false },
        new object[] { Round.Timerun, 0, false },
        new object[] { Round.Timerun, -1, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_count_in_beeps_follow_the_stored_switch_and_the_switch_flipped_in_the_pause(Round round, int stored, bool levelFirst)
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        Round.Seed(h, 5);
        if (stored >= 0) h.store.SetInt("soundon", stored);
        // Both rounds run in one host, so static state left by the level scene is still there when
        // the time run starts.
        if (levelFirst) Round.Level.StartPlaying(h);
        round.StartPlaying(h);
        // An absent key counts as on: -1 and 1 give true, 0 gives false.
        bool on = stored != 0;
        var ready = h.Get<AudioSource>("ReadySound");
        var go = h.Get<AudioSource>("GoSound");
        Assert.Equal(on, ready.playCount > 0);
        Assert.Equal(on, go.playCount > 0);

        // Flipped in the pause, the switch holds for the count-in that resumes the round.
        int before = ready.playCount;
        h.PressKey(Key.P);
        Assert.True(h.Click("PausePanel/Bg/SoundButton"));
        Assert.Equal(on ? 0 : 1, h.store.GetInt("soundon"));
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.True(h.StepUntil(() => round.isGameOn, 3f));
        // The flip reverses the outcome. With 0 stored, no beep came at the start and one must
        // come now; with 1 or no key, the count must stay where it was.
        Assert.Equal(!on, ready.playCount > before);
    }
}
