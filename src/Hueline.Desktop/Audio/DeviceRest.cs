namespace Hueline.Desktop.Audio;

/// <summary>
/// When the sound device rests. Some ALSA devices (the null device, some virtual and remote-desktop
/// ones) take every write at once, and raylib's mixing thread then spins a whole core even in
/// silence; raylib cannot pause its device, so it is closed after a moment with nothing sounding
/// and opened again in the frame the next sound starts. Told the time by its caller.
/// </summary>
public sealed class DeviceRest
{
    /// <summary>Silence this long (seconds) closes the device: long enough that a quick series of sounds keeps it open.</summary>
    public const double QuietSeconds = 1.0;

    public enum Change { None, Rest, Wake }

    private double quietSince = double.NaN;

    public bool resting { get; private set; }

    /// <summary>One frame: whether anything sounds now, at this time; says when to close or open the device.</summary>
    public Change Step(bool sounding, double now)
    {
        if (sounding)
        {
            quietSince = double.NaN;
            if (!resting) return Change.None;
            resting = false;
            return Change.Wake;
        }
        if (resting) return Change.None;
        if (double.IsNaN(quietSince)) { quietSince = now; return Change.None; }
        if (now - quietSince < QuietSeconds) return Change.None;
        resting = true;
        return Change.Rest;
    }
}
