using System.Diagnostics;
using Hueline.Desktop.Window;

namespace Hueline.Desktop.Tests.Support;

/// <summary>
/// Drives the game's real window as a player would, through xdotool: clicks at canvas coordinates
/// are turned into window pixels from the window size the game was started with (--size) and the
/// letterbox around its canvas.
/// </summary>
public sealed class WindowDriver
{
    private readonly GameProcess game;
    private readonly CanvasFit fit;
    private string windowId;

    public WindowDriver(GameProcess game, int windowWidth, int windowHeight)
    {
        this.game = game;
        fit = new CanvasFit(windowWidth, windowHeight);
    }

    /// <summary>The X window of the game, found by its process id (waits for it to appear).</summary>
    public string WindowId => windowId ??= Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();

    public (int x, int y) ToWindow(float canvasX, float canvasY)
        => ((int)MathF.Round(fit.ToWindowX(canvasX)), (int)MathF.Round(fit.ToWindowY(canvasY)));

    /// <summary>Presses and releases the left button at a canvas point; the game reads buttons once a frame, so it holds ~100 ms.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        Xdotool("mousemove", "--window", WindowId, x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
    }

    /// <summary>Taps a key by its X name ("Escape", "space", "1") in the game's window, held ~100 ms.</summary>
    public void Key(string name)
    {
        // Real key events (XTEST) go to the focused window; make sure that is the game's.
        Xdotool("windowfocus", "--sync", WindowId);
        Xdotool("keydown", name);
        Thread.Sleep(100);
        Xdotool("keyup", name);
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

    /// <summary>The size of the screen the game runs on.</summary>
    public static (int width, int height) ScreenSize()
    {
        var parts = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Presses keys together (X names, e.g. "alt", "Return") and lets go of them in reverse.</summary>
    public void Chord(params string[] names)
    {
        Xdotool("windowfocus", "--sync", WindowId);
        foreach (var n in names) Xdotool("keydown", n);
        Thread.Sleep(100);
        for (int i = names.Length - 1; i >= 0; i--) Xdotool("keyup", names[i]);
    }

    /// <summary>Waits until the window has a size; false when it did not within the time.</summary>
    public bool WaitForWindowSize((int width, int height) size, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (WindowSize() == size) return true;
            Thread.Sleep(100);
        }
        return WindowSize() == size;
    }

    private static int ShellValue(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"xdotool gave no {name}: {shell}");
    }

    public bool WaitForScene(string name, int timeoutMs = 20000) => game.WaitForScene(name, timeoutMs);

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(15000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err}");
        return output;
    }
}
