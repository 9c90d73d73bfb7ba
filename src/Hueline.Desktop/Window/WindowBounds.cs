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
