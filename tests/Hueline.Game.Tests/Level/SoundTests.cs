using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;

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
        Assert.Equal(1, g.host.Get<AudioSource>("ReadySound").playCount);
        Assert.Equal(0, g.host.Get<AudioSource>("HeartEarnPanel").playCount);
        g.host.Get<BombSound>("GiftEarnPanel").PlayBomb();
        Assert.Equal(1, g.host.Get<AudioSource>("GiftEarnPanel").playCount);
    }
}
