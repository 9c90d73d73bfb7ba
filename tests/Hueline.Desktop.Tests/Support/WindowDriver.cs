using System.Diagnostics;
using System.Reflection;
using Hueline.Desktop.Window;

namespace Hueline.Desktop.Tests.Support;

/// <summary>
/// Drives the game's real window as a player would, through xdotool: clicks at canvas coordinates
/// are turned into window pixels from the window size the game was started with (--size) and the
/// letterbox around its canvas. On a busy machine a frame can outlast any fixed hold, so a press
/// is held until the game's input trace shows it was read, and then let go.
/// </summary>
public sealed class WindowDriver
{
    /// <summary>How long the game may take to read a press or show its effect; only waited out when something is wrong.</summary>
    public const int SeenTimeoutMs = 20000;

    private readonly GameProcess game;
    private readonly CanvasFit fit;
    private string windowId;

    public WindowDriver(GameProcess game, int windowWidth, int windowHeight)
    {
        if (!game.TracesInput) throw new ArgumentException("Start the game with its input trace on: the driver waits on it.", nameof(game));
        this.game = game;
        fit = new CanvasFit(windowWidth, windowHeight);
    }

    /// <summary>The X window of the game, found by its process id (waits for it to appear).</summary>
    public string WindowId => windowId ??= Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();

    public (int x, int y) ToWindow(float canvasX, float canvasY)
        => ((int)MathF.Round(fit.ToWindowX(canvasX)), (int)MathF.Round(fit.ToWindowY(canvasY)));

    /// <summary>
    /// Presses and releases the left button at a canvas point. The game reads the button once a
    /// frame, so each edge is held until the game logged it; returns the mark of the release's line.
    /// </summary>
    public int Click(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        Xdotool("mousemove", "--window", WindowId, x.ToString(), y.ToString());
        int mark = game.LogMark;
        Xdotool("mousedown", "1");
        try { Seen(game.WaitForLine("Pointer down at ", mark, SeenTimeoutMs), $"the press at {canvasX:0}, {canvasY:0}"); }
        finally
        {
            mark = game.LogMark;
            Xdotool("mouseup", "1");
        }
        Seen(game.WaitForLine("Pointer up at ", mark, SeenTimeoutMs), $"the release at {canvasX:0}, {canvasY:0}");
        return mark;
    }

    /// <summary>
    /// Clicks at a canvas point as fast as the X server takes them, nothing held: half the clicks
    /// as xdotool's repeated click, half as presses and releases sent back to back in one call.
    /// Nothing waits for the game, so most come between two of its frames.
    /// </summary>
    public void InstantClicks(float canvasX, float canvasY, int count)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        Xdotool("mousemove", "--window", WindowId, x.ToString(), y.ToString());
        InstantClicksHere(count);
    }

    /// <summary>Instant clicks, as InstantClicks, on the screen beside the game's window.</summary>
    public void InstantClicksBeside(int count)
    {
        var shell = Xdotool("getwindowgeometry", "--shell", WindowId);
        int wx = ShellValue(shell, "X"), wy = ShellValue(shell, "Y"), ww = ShellValue(shell, "WIDTH");
        var (sw, _) = ScreenSize();
        int x = wx > 20 ? wx / 2 : wx + ww + 20 < sw ? (wx + ww + sw) / 2 : throw new InvalidOperationException($"The window ({shell.Replace('\n', ' ')}) leaves no room beside it.");
        Xdotool("mousemove", x.ToString(), (wy + 10).ToString());
        InstantClicksHere(count);
    }

    private static void InstantClicksHere(int count)
    {
        int repeated = count / 2;
        if (repeated > 0) Xdotool("click", "--repeat", repeated.ToString(), "--delay", "1", "1");
        var pairs = new List<string>();
        for (int i = repeated; i < count; i++) pairs.AddRange(new[] { "mousedown", "1", "mouseup", "1" });
        if (pairs.Count > 0) Xdotool(pairs.ToArray());
    }

    /// <summary>
    /// Clicks a button until the game says it was pressed: a click that lands while the button is
    /// not yet shown or still covered (a fade, a panel sliding in) presses nothing, so trying again
    /// is harmless. Fails at once when the click pressed some other button.
    /// </summary>
    public void Press(float canvasX, float canvasY, string buttonName)
        => PressBy(() => Click(canvasX, canvasY), $"clicks at {canvasX:0}, {canvasY:0}", buttonName);

    /// <summary>Taps a button's key until the game says the button was pressed, as Press does with clicks.</summary>
    public void PressKey(string keyName, string buttonName) => PressBy(() => Key(keyName), keyName, buttonName);

    private void PressBy(Func<int> attempt, string what, string buttonName)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < SeenTimeoutMs)
        {
            int mark = attempt();
            // The frame that read the input says what it pressed: a button's name, or nothing.
            var line = game.WaitForLine("] Pressed ", mark, SeenTimeoutMs);
            if (line == null) throw new TimeoutException($"The game never said what {what} pressed. Log:\n{game.Stderr}");
            var pressed = line[(line.IndexOf("] Pressed ", StringComparison.Ordinal) + "] Pressed ".Length)..];
            if (pressed == buttonName) return;
            if (pressed != "nothing")
                throw new InvalidOperationException($"{what} meant for {buttonName} pressed {pressed}. Log:\n{game.Stderr}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{what} never pressed {buttonName}. Log:\n{game.Stderr}");
    }

    // X key names and the game's names for them, as its input trace writes them.
    private static readonly Dictionary<string, string> TracedKeys = new()
    {
        ["Escape"] = "Escape", ["Return"] = "Enter", ["KP_Enter"] = "Enter", ["space"] = "Space", ["p"] = "P",
        ["1"] = "Alpha1", ["2"] = "Alpha2", ["3"] = "Alpha3", ["4"] = "Alpha4", ["5"] = "Alpha5",
        ["Left"] = "Left", ["Right"] = "Right", ["Up"] = "Up", ["Down"] = "Down", ["Tab"] = "Tab",
    };

    /// <summary>
    /// Taps a key (Tab, an arrow) until the game says its focus ring is on the named button;
    /// fails when it does not get there in a few taps.
    /// </summary>
    public void RingTo(string keyName, string buttonName, int maxTaps = 8)
    {
        for (int i = 0; i < maxTaps; i++)
        {
            if (RingIsOn(buttonName)) return;
            int mark = Key(keyName);
            // The frame that read the key says where the ring went, if it moved.
            game.WaitForLine("Focus ", mark, 1500);
        }
        if (!RingIsOn(buttonName)) throw new TimeoutException($"{keyName} never took the focus ring to {buttonName}. Log:\n{game.Stderr}");
    }

    /// <summary>Whether the game's last word on its focus ring is that it sits on the named button.</summary>
    public bool RingIsOn(string buttonName)
    {
        var lines = game.Stderr.Split('\n');
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            int at = lines[i].IndexOf("] Focus ", StringComparison.Ordinal);
            if (at >= 0) return lines[i][(at + "] Focus ".Length)..] == "on " + buttonName;
        }
        return false;
    }

    /// <summary>
    /// Taps a key the game reads by its X name ("Escape", "space", "1"): held until the game logged
    /// it down, then let go until it logged it up; returns the mark of the press's line. Keys of
    /// the window itself go through Hold.
    /// </summary>
    public int Key(string name)
    {
        // A letter (a bound key) is traced by its capital.
        var traced = name.Length == 1 && name[0] is >= 'a' and <= 'z' ? name.ToUpperInvariant() : null;
        if (traced == null && !TracedKeys.TryGetValue(name, out traced))
            throw new ArgumentException($"{name} is not a key the game traces: hold it until its effect shows (Hold).", nameof(name));
        // Real key events (XTEST) go to the focused window; make sure that is the game's.
        Xdotool("windowfocus", "--sync", WindowId);
        int start = game.LogMark;
        Xdotool("keydown", name);
        int mark = start;
        try { Seen(game.WaitForLine($"Key {traced} down", mark, SeenTimeoutMs), $"{name} going down"); }
        finally
        {
            mark = game.LogMark;
            Xdotool("keyup", name);
        }
        var up = game.WaitForLine($"Key {traced} up", mark, SeenTimeoutMs);
        // A key that ended the game (yes to quitting) is never read coming up.
        if (up != null || !game.HasExited) Seen(up, $"{name} coming up");
        return start;
    }

    /// <summary>
    /// Holds keys together (X names, e.g. "alt", "Return") until a condition holds or the wait runs
    /// out, then lets go of them in reverse; true when the condition held. For keys whose effect is
    /// the window's own (full screen), where holding on longer repeats nothing.
    /// </summary>
    public bool Hold(Func<bool> until, params string[] names)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        var downs = new List<string>();
        try
        {
            foreach (var n in names) { Xdotool("keydown", n); downs.Add(n); }
            return WaitFor(until, SeenTimeoutMs);
        }
        finally
        {
            for (int i = downs.Count - 1; i >= 0; i--) Xdotool("keyup", downs[i]);
        }
    }

    /// <summary>A bare tap, held ~100 ms whatever the game is doing: what a quick player's finger does.</summary>
    public void QuickTap(string name)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        Xdotool("keydown", name);
        Thread.Sleep(100);
        Xdotool("keyup", name);
    }

    private void Seen(string line, string what)
    {
        if (line == null) throw new TimeoutException($"The game did not read {what} within {SeenTimeoutMs} ms. Log:\n{game.Stderr}");
    }

    /// <summary>Gives the keyboard focus to the screen's root window, away from the game.</summary>
    public void FocusElsewhere()
    {
        var root = Xdotool("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        Xdotool("windowfocus", root);
    }

    /// <summary>Gives the keyboard focus back to the game's window.</summary>
    public void Focus() => Xdotool("windowfocus", "--sync", WindowId);

    /// <summary>The game window's size in pixels, as the X server has it.</summary>
    public (int width, int height) WindowSize()
    {
        var shell = Xdotool("getwindowgeometry", "--shell", WindowId);
        return (ShellValue(shell, "WIDTH"), ShellValue(shell, "HEIGHT"));
    }

    /// <summary>The game window's place and size in pixels, as the X server has it.</summary>
    public (int x, int y, int width, int height) WindowPlace()
    {
        var shell = Xdotool("getwindowgeometry", "--shell", WindowId);
        return (ShellValue(shell, "X"), ShellValue(shell, "Y"), ShellValue(shell, "WIDTH"), ShellValue(shell, "HEIGHT"));
    }

    /// <summary>Resizes and moves the game window from outside, as a window manager would for a drag.</summary>
    public void MoveAndResize(int x, int y, int width, int height)
    {
        Xdotool("windowsize", WindowId, width.ToString(), height.ToString());
        Xdotool("windowmove", WindowId, x.ToString(), y.ToString());
    }

    /// <summary>The size of the screen the game runs on.</summary>
    public static (int width, int height) ScreenSize()
    {
        var parts = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Polls a condition until it holds; false when it did not within the time.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition()) return true;
            if (clock.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(50);
        }
    }

    private static int ShellValue(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"xdotool gave no {name}: {shell}");
    }

    public bool WaitForScene(string name, int timeoutMs = 30000) => game.WaitForScene(name, timeoutMs);

    /// <summary>
    /// Refuses to drive the window from a test that would not be skipped without xdotool: a test
    /// that clicks or types must be a DriverFact or DriverTheory, on every machine, so a new one
    /// cannot forget it.
    /// </summary>
    public static void RequireDriverTest()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var method = frame.GetMethod();
            var test = method?.GetCustomAttribute<FactAttribute>(inherit: true);
            if (test == null) continue;
            if (test is DriverFactAttribute or DriverTheoryAttribute or NativeDriverFactAttribute) return;
            throw new InvalidOperationException(
                $"{method.DeclaringType?.Name}.{method.Name} clicks or types through xdotool: mark it [DriverFact], [DriverTheory] or [NativeDriverFact], so it is skipped where xdotool is missing.");
        }
        // Off the test's own thread its attribute cannot be seen; xdotool must be there at least.
        var missing = WindowTestNeeds.NoDriver;
        if (missing != null) throw new InvalidOperationException(missing);
    }

    private static string Xdotool(params string[] args)
    {
        RequireDriverTest();
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output.Result;
    }
}
