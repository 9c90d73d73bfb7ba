namespace Hueline.Desktop.Window;

/// <summary>
/// Keeps a window size the player asked for on the monitor and at or above the window's minimum.
/// A window far larger than the monitor costs seconds and gigabytes to draw into and cannot be seen
/// whole; one below the minimum draws a canvas too small to play.
/// </summary>
public static class WindowBounds
{
    /// <summary>The smallest window: the canvas at a quarter of its size, 9:16 like the canvas.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    // Raylib cannot ask for the desktop's work area, so a margin stands for it: in height a panel and
    // the title bar (64 pixels, a sixteenth of taller monitors, where both are drawn larger), in width
    // the window's borders (16 pixels, an eightieth of wider monitors).
    /// <summary>The part of a monitor a window can be given.</summary>
    public static (int width, int height) Usable(int monitorWidth, int monitorHeight)
        => (monitorWidth - Math.Max(16, monitorWidth / 80), monitorHeight - Math.Max(64, monitorHeight / 16));

    /// <summary>
    /// The size to open at. A request larger than the usable area is scaled down whole, so its shape
    /// (a 9:16 request stays 9:16, with no bars) is kept; then each side is held within the minimum
    /// and the usable area. Without a monitor size (0 or less) only the minimum applies. On a monitor
    /// smaller than the minimum the minimum wins: the window cannot be made smaller anyway.
    /// </summary>
    public static (int width, int height) Bound((int width, int height) requested, int monitorWidth, int monitorHeight)
    {
        int w = requested.width, h = requested.height;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var (uw, uh) = Usable(monitorWidth, monitorHeight);
            if (w > uw || h > uh)
            {
                // Whichever side is the tighter fit sets the scale.
                if ((long)w * uh >= (long)h * uw) { h = (int)((long)h * uw / w); w = uw; }
                else { w = (int)((long)w * uh / h); h = uh; }
            }
            w = Math.Min(w, uw);
            h = Math.Min(h, uh);
        }
        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    /// <summary>
    /// The monitor is known only once the window exists: until then a requested size is held to what
    /// a common (1920x1080) monitor could show, so that opening the window stays cheap; a larger
    /// monitor gets the larger window once it is known.
    /// </summary>
    public const int ProvisionalMonitorWidth = 1920, ProvisionalMonitorHeight = 1080;

    /// <summary>The size to open the window at before its monitor is known.</summary>
    public static (int width, int height) Provisional((int width, int height) requested)
        => Bound(requested, ProvisionalMonitorWidth, ProvisionalMonitorHeight);

    /// <summary>A monitor's place on the desk and its size, in pixels.</summary>
    public readonly record struct Monitor(int x, int y, int width, int height);

    /// <summary>
    /// Where a window left by an earlier run opens: on the monitor that holds the middle of it (or,
    /// failing that, most of it), kept whole on that monitor and within its bounds; when it was left on
    /// a monitor that is gone (no monitor holds any of it), in the middle of the first monitor.
    /// Without monitors only the minimum size applies.
    /// </summary>
    public static (int x, int y, int width, int height, bool moved) Place(int x, int y, int width, int height, IReadOnlyList<Monitor> monitors)
    {
        if (monitors.Count == 0)
        {
            var min = Bound((width, height), 0, 0);
            return (x, y, min.width, min.height, false);
        }
        int best = -1;
        long bestArea = 0;
        long cx = (long)x + width / 2, cy = (long)y + height / 2;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (cx >= m.x && cx < (long)m.x + m.width && cy >= m.y && cy < (long)m.y + m.height) { best = i; break; }
            long ow = Math.Min((long)x + width, (long)m.x + m.width) - Math.Max(x, m.x);
            long oh = Math.Min((long)y + height, (long)m.y + m.height) - Math.Max(y, m.y);
            if (ow > 0 && oh > 0 && ow * oh > bestArea) { bestArea = ow * oh; best = i; }
        }
        bool gone = best < 0;
        var on = monitors[gone ? 0 : best];
        var size = Bound((width, height), on.width, on.height);
        int px, py;
        if (gone)
        {
            px = on.x + (on.width - size.width) / 2;
            py = on.y + (on.height - size.height) / 2;
        }
        else
        {
            // Kept where it was, only pulled in as far as needed to sit whole on its monitor.
            px = (int)Math.Clamp((long)x, on.x, Math.Max(on.x, (long)on.x + on.width - size.width));
            py = (int)Math.Clamp((long)y, on.y, Math.Max(on.y, (long)on.y + on.height - size.height));
        }
        return (px, py, size.width, size.height, gone || px != x || py != y || size != (width, height));
    }

    /// <summary>The one line that says a request was brought within bounds and what the window got.</summary>
    public static string Describe((int width, int height) requested, (int width, int height) bounded, int monitorWidth, int monitorHeight)
    {
        var limits = $"at least {MinWidth}x{MinHeight}";
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var (uw, uh) = Usable(monitorWidth, monitorHeight);
            limits += $", at most {uw}x{uh} on this {monitorWidth}x{monitorHeight} monitor";
        }
        return $"Window size {requested.width}x{requested.height} brought within bounds ({limits}): the window opens at {bounded.width}x{bounded.height}.";
    }
}
