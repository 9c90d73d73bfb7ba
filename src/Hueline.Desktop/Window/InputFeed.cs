using Hueline.Engine;
using Hueline.Engine.Input;
using Raylib_cs;

namespace Hueline.Desktop.Window;

/// <summary>Turns the mouse, the keyboard and gamepads into the engine's input, once a frame.</summary>
public sealed class InputFeed : IDisposable
{
    private static readonly (KeyboardKey key, Key to)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.P, Key.P),
            (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2),
            (KeyboardKey.Three, Key.Alpha3), (KeyboardKey.Four, Key.Alpha4), (KeyboardKey.Five, Key.Alpha5),
            (KeyboardKey.Six, Key.Alpha6), (KeyboardKey.Seven, Key.Alpha7), (KeyboardKey.Eight, Key.Alpha8),
            (KeyboardKey.Nine, Key.Alpha9),
            (KeyboardKey.Kp0, Key.Keypad0), (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2),
            (KeyboardKey.Kp3, Key.Keypad3), (KeyboardKey.Kp4, Key.Keypad4), (KeyboardKey.Kp5, Key.Keypad5),
            (KeyboardKey.Kp6, Key.Keypad6), (KeyboardKey.Kp7, Key.Keypad7), (KeyboardKey.Kp8, Key.Keypad8),
            (KeyboardKey.Kp9, Key.Keypad9),
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpDecimal, Key.KeypadDecimal),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        };
        // The letters (P is above).
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
            (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
            (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O),
            (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U),
            (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
        });
        return map.ToArray();
    }

    private static readonly (GamepadButton button, Key to)[] PadMap =
    {
        // The play buttons have keys of their own, so rebinding the keyboard leaves the pad's layout as it is.
        // A and B are also confirm and back: in play no button takes those, outside play no colour is there.
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder), (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        // Start confirms (continue, next level, yes) as Enter does; Back is the back key, which also pauses a round.
        (GamepadButton.MiddleRight, Key.Enter), (GamepadButton.MiddleLeft, Key.Escape), (GamepadButton.LeftTrigger2, Key.PadLeftTrigger),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
    };

    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly LogSink trace;
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] sent = new bool[(int)Key.Count];
    private XButtonQueue buttons;
    private bool queueTried;
    private readonly List<ButtonEdge> edges = new();

    /// <param name="trace">When given, every mouse press and release (in canvas units) and every key change is logged (for scripted window tests).</param>
    public InputFeed(LogSink trace = null) { this.trace = trace; }

    /// <summary>
    /// Starts taking the mouse button from the X server's queue, so that no press is lost between two
    /// frames: called before the window is shown. Where that cannot be done the button goes on being
    /// read once a frame, as the log says.
    /// </summary>
    public void StartButtonQueue(LogSink log)
    {
        if (!OperatingSystem.IsLinux()) return;
        buttons = XButtonQueue.Open(out var problem);
        if (buttons == null) SayReadOncePerFrame(log, problem);
    }

    /// <summary>
    /// Finds the window among the X server's for the queue (round trips, so not before the first
    /// frame); until then the queue's presses wait. Without the window the button is read once a frame.
    /// </summary>
    public void FindButtonWindow(LogSink log)
    {
        if (buttons == null || queueTried) return;
        queueTried = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (buttons.FindWindow(out var problem))
        {
            trace?.Info($"Mouse buttons are read from the X server's queue (found the window in {clock.Elapsed.TotalMilliseconds:0.0} ms).");
            return;
        }
        buttons.Dispose();
        buttons = null;
        SayReadOncePerFrame(log, problem);
    }

    private static void SayReadOncePerFrame(LogSink log, string problem)
        => log.Info($"Mouse buttons are read once a frame ({problem}): a click shorter than a frame can be missed.");

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
    }

    /// <summary>True in the frame F11 or Alt+Enter asks for full screen to be toggled.</summary>
    public bool toggleFullscreen { get; private set; }

    /// <summary>True in a frame that was fed a mouse release or a key going down: input that may press a button.</summary>
    public bool fedPress { get; private set; }

    // Each press and release in the order they came, at the pointer's place in window pixels.
    private void FeedButtonEdges(InputState input, CanvasFit fit)
    {
        edges.Clear();
        buttons.Drain(edges);
        fedPress = false;
        foreach (var e in edges)
        {
            float cx = fit.ToCanvasX(e.x), cy = fit.ToCanvasY(e.y);
            input.Pointer(cx, cy, e.down);
            fedPress |= !e.down;
            trace?.Info($"Pointer {(e.down ? "down" : "up")} at {cx:0}, {cy:0}");
        }
    }

    // The button as the window library saw it at the frame: a click within one frame is not seen.
    private void FeedButtonState(InputState input, CanvasFit fit, float mouseScaleX, float mouseScaleY)
    {
        bool press = Raylib.IsMouseButtonPressed(MouseButton.Left), release = Raylib.IsMouseButtonReleased(MouseButton.Left);
        fedPress = release;
        if (press || release)
        {
            var p = Raylib.GetMousePosition();
            float cx = fit.ToCanvasX(p.X * mouseScaleX), cy = fit.ToCanvasY(p.Y * mouseScaleY);
            if (press) input.Pointer(cx, cy, true);
            if (release) input.Pointer(cx, cy, false);
            trace?.Info($"Pointer {(press ? "down" : "up")} at {cx:0}, {cy:0}");
        }
    }

    public void Feed(Runtime rt, CanvasFit fit, float mouseScaleX, float mouseScaleY)
    {
        var input = rt.input;
        // The mouse, in canvas units; presses and releases are hit-tested by the engine.
        if (buttons != null) FeedButtonEdges(input, fit);
        else FeedButtonState(input, fit, mouseScaleX, mouseScaleY);

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        bool f11Pressed = Raylib.IsKeyPressed(KeyboardKey.F11);

        Array.Clear(down);
        Array.Clear(pressed);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (k, to) = KeyMap[i];
            // Alt+Enter belongs to the window, not to the game.
            if (alt && to == Key.Enter) continue;
            if (Raylib.IsKeyDown(k)) down[(int)to] = true;
            if (Raylib.IsKeyPressed(k)) pressed[(int)to] = true;
        }
        // A key pressed and let go within one long frame never reads as down or pressed, but the
        // library's queue of presses still holds it: a quick tap during a stall is not lost.
        for (int q = Raylib.GetKeyPressed(); q != 0; q = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)q;
            if (k == KeyboardKey.F11) { f11Pressed = true; continue; }
            if (k == KeyboardKey.Enter || k == KeyboardKey.KpEnter) enterPressed = true;
            for (int i = 0; i < KeyMap.Length; i++)
                if (KeyMap[i].key == k && !(alt && KeyMap[i].to == Key.Enter)) pressed[(int)KeyMap[i].to] = true;
        }
        toggleFullscreen = f11Pressed || (alt && enterPressed);
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            for (int i = 0; i < PadMap.Length; i++)
            {
                var (b, to) = PadMap[i];
                if (Raylib.IsGamepadButtonDown(pad, b)) down[(int)to] = true;
                if (Raylib.IsGamepadButtonPressed(pad, b)) pressed[(int)to] = true;
            }
        }
        for (int i = 1; i < down.Length; i++)
        {
            var key = (Key)i;
            if (pressed[i] && !down[i] && !sent[i])
            {
                // Pressed and let go between two frames: still one press.
                input.SetKey(key, true);
                input.SetKey(key, false);
                fedPress = true;
                trace?.Info($"Key {key} tapped");
            }
            else if (down[i] != sent[i])
            {
                input.SetKey(key, down[i]);
                fedPress |= down[i];
                trace?.Info($"Key {key} {(down[i] ? "down" : "up")}");
            }
            sent[i] = down[i];
        }
    }

    /// <summary>
    /// Where the mouse is, pressed or not: a mouse that moves takes over from the focus ring.
    /// </summary>
    public static void FeedPointerPosition(Runtime rt, CanvasFit fit, float mouseScaleX, float mouseScaleY)
    {
        // Only a real move counts: a resized window maps a resting mouse to another canvas point.
        var d = Raylib.GetMouseDelta();
        if (d.X == 0f && d.Y == 0f) return;
        var p = Raylib.GetMousePosition();
        rt.input.PointerAt(fit.ToCanvasX(p.X * mouseScaleX), fit.ToCanvasY(p.Y * mouseScaleY));
    }
}
