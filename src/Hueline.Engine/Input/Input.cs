namespace Hueline.Engine.Input;

/// <summary>Keys the game knows; the window maps its keyboard and gamepad onto them.</summary>
public enum Key
{
    None, Escape, Space, Enter, P, F11,
    Alpha1, Alpha2, Alpha3, Alpha4, Alpha5,
    Left, Right, Up, Down,
    Count,
}

public struct PointerEvent
{
    public float x, y;
    public bool down;
}

/// <summary>Key and pointer state of the current frame, fed by the host.</summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] heldLast = new bool[(int)Key.Count];
    private readonly bool[] pressedPending = new bool[(int)Key.Count];
    private readonly bool[] downThisFrame = new bool[(int)Key.Count];
    private readonly bool[] swallowed = new bool[(int)Key.Count];
    /// <summary>
    /// While set, components that poll keys see none: something on top of the scene (an advert,
    /// a dialog) owns the keyboard. Hotkeys of its own buttons still work.
    /// </summary>
    public bool pollBlocked;
    internal PointerEvent[] pointerEvents = new PointerEvent[16];
    internal int pointerEventCount;
    internal GameObject pressTarget;
    internal bool anyKeyDown;
    public float pointerX, pointerY;
    /// <summary>The window's drawing size in pixels, as the host last reported it (0 without a window).</summary>
    public int windowWidth, windowHeight;
    // Every call a host makes here is recorded when the run is.
    internal Replays.ReplayRecorder recorder;

    /// <summary>The host reports a key going down or up.</summary>
    public void SetKey(Key k, bool down)
    {
        if (k <= Key.None || k >= Key.Count) return;
        recorder?.Key(k, down);
        if (down && !held[(int)k]) pressedPending[(int)k] = true;
        held[(int)k] = down;
    }

    /// <summary>The host reports a pointer button going down or up at a canvas point.</summary>
    public void Pointer(float x, float y, bool down)
    {
        recorder?.Pointer(x, y, down);
        pointerX = x; pointerY = y;
        if (pointerEventCount == pointerEvents.Length) Array.Resize(ref pointerEvents, pointerEvents.Length * 2);
        pointerEvents[pointerEventCount++] = new PointerEvent { x = x, y = y, down = down };
    }

    /// <summary>The host reports the window's drawing size (at start and whenever it changes).</summary>
    public void WindowResized(int width, int height)
    {
        if (width == windowWidth && height == windowHeight) return;
        recorder?.WindowSize(width, height);
        windowWidth = width;
        windowHeight = height;
    }

    internal void BeginFrame()
    {
        anyKeyDown = false;
        for (int i = 0; i < held.Length; i++)
        {
            // A key tapped within one frame still counts as pressed in that frame.
            downThisFrame[i] = pressedPending[i] || (held[i] && !heldLast[i]);
            pressedPending[i] = false;
            if (!held[i] && !downThisFrame[i]) swallowed[i] = false;
            anyKeyDown |= downThisFrame[i];
        }
    }

    internal void EndFrame()
    {
        Array.Copy(held, heldLast, held.Length);
    }

    public bool GetKey(Key k) => !pollBlocked && !swallowed[(int)k] && (held[(int)k] || downThisFrame[(int)k]);
    public bool GetKeyDown(Key k) => !pollBlocked && !swallowed[(int)k] && downThisFrame[(int)k];

    /// <summary>Whether a key went down this frame and has not pressed a button yet.</summary>
    internal bool HotkeyDown(Key k) => downThisFrame[(int)k] && !swallowed[(int)k];

    /// <summary>
    /// Keys held now are ignored until they are released: the key that closed an overlay must not
    /// go on to act on the screen under it.
    /// </summary>
    public void SwallowHeldKeys()
    {
        for (int i = 0; i < held.Length; i++)
            if (held[i] || downThisFrame[i]) swallowed[i] = true;
    }

    /// <summary>One key press presses one button.</summary>
    internal void ConsumeDown(Key k) => downThisFrame[(int)k] = false;
}

/// <summary>Class-wide input, as components poll it.</summary>
public static class Keys
{
    public static bool GetKey(Key k) => Runtime.Current.input.GetKey(k);
    public static bool GetKeyDown(Key k) => Runtime.Current.input.GetKeyDown(k);
    /// <summary>The back key (Escape on the desktop) is held this frame.</summary>
    public static bool BackKey => Runtime.Current.input.GetKey(Key.Escape);
}
