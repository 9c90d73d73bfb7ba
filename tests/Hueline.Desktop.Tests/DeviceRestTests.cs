using Hueline.Desktop.Audio;
using static Hueline.Desktop.Audio.DeviceRest;

namespace Hueline.Desktop.Tests;

public class DeviceRestTests
{
    // Frames at 60 a second on a clock of the test's own: from..to seconds, sounding or not.
    private static List<(double at, Change change)> Run(DeviceRest rest, params (double from, double to, bool sounding)[] spans)
    {
        var changes = new List<(double, Change)>();
        foreach (var (from, to, sounding) in spans)
            for (double t = from; t < to - 1e-9; t += 1.0 / 60)
            {
                var c = rest.Step(sounding, t);
                if (c != Change.None) changes.Add((t, c));
            }
        return changes;
    }

    [Fact]
    public void The_device_rests_after_a_moment_of_silence_and_wakes_in_the_frame_the_next_sound_starts()
    {
        var rest = new DeviceRest();
        var changes = Run(rest, (0, 0.5, true), (0.5, 3, false), (3, 3.2, true), (3.2, 6, false));
        Assert.Equal(3, changes.Count);
        Assert.Equal(Change.Rest, changes[0].change);
        Assert.InRange(changes[0].at, 0.5 + QuietSeconds, 0.5 + QuietSeconds + 1.0 / 30);
        // The sound's own first frame opens the device, so nothing of it is lost or late.
        Assert.Equal((3.0, Change.Wake), (Math.Round(changes[1].at, 6), changes[1].change));
        Assert.Equal(Change.Rest, changes[2].change);
        Assert.InRange(changes[2].at, 3.2 + QuietSeconds, 3.2 + QuietSeconds + 1.0 / 30);
    }

    [Fact]
    public void A_long_sound_or_sounds_closer_than_the_quiet_time_keep_the_device_open()
    {
        var rest = new DeviceRest();
        // A loop for five seconds, then a sound every 0.8 seconds, each a tenth of a second long.
        var spans = new List<(double, double, bool)> { (0, 5, true) };
        for (double t = 5; t < 12; t += 0.8) { spans.Add((t, t + 0.1, true)); spans.Add((t + 0.1, t + 0.8, false)); }
        Assert.Empty(Run(rest, spans.ToArray()));
        Assert.False(rest.resting);
    }

    [Fact]
    public void A_game_that_starts_silent_rests_once_and_stays_resting()
    {
        var rest = new DeviceRest();
        var changes = Run(rest, (0, 10, false));
        Assert.Single(changes);
        Assert.Equal(Change.Rest, changes[0].change);
        Assert.True(rest.resting);
    }
}
