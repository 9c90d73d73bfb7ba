using Hueline.Engine.Input;

namespace Hueline.Game.Shell;

/// <summary>An action a player can bind a key to, with its default key and the gamepad button that always does it too.</summary>
public sealed record BoundAction(string tag, string caption, Key defaultKey, Key padKey);

/// <summary>
/// The keys of the five colours, the bomb and the pause. Each action has one key; a top-row digit
/// and its keypad twin count as one unless the twin is bound to something else, so the defaults
/// answer on both as they always have. Escape (back) and F11 (full screen) are never bound.
/// </summary>
public static class KeyBindings
{
    public const int Bomb = 5, Pause = 6;

    public static readonly BoundAction[] Actions =
    {
        new("red", "RED", Key.Alpha1, Key.PadA),
        new("blue", "BLUE", Key.Alpha2, Key.PadB),
        new("yellow", "YELLOW", Key.Alpha3, Key.PadX),
        new("green", "GREEN", Key.Alpha4, Key.PadY),
        new("purple", "PURPLE", Key.Alpha5, Key.PadRightShoulder),
        new("bomb", "BOMB", Key.Space, Key.PadLeftShoulder),
        new("pause", "PAUSE", Key.P, Key.PadLeftTrigger),
    };

    /// <summary>
    /// Every key a player may bind. The save file stores a key as its place in this table plus one,
    /// so keys are only ever added at the end.
    /// </summary>
    public static readonly Key[] Bindable =
    {
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Space, Key.P,
        Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0,
        Key.A, Key.B, Key.C, Key.D, Key.E, Key.F, Key.G, Key.H, Key.I, Key.J, Key.K, Key.L, Key.M,
        Key.N, Key.O, Key.Q, Key.R, Key.S, Key.T, Key.U, Key.V, Key.W, Key.X, Key.Y, Key.Z,
        Key.Keypad0, Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5, Key.Keypad6,
        Key.Keypad7, Key.Keypad8, Key.Keypad9,
        Key.KeypadPlus, Key.KeypadMinus, Key.KeypadMultiply, Key.KeypadDivide, Key.KeypadDecimal,
        Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.Minus, Key.Equals, Key.Comma, Key.Period, Key.Slash, Key.Semicolon, Key.Apostrophe,
        Key.LeftBracket, Key.RightBracket, Key.Backslash, Key.Grave,
        Key.Backspace, Key.Insert, Key.Delete, Key.Home, Key.End, Key.PageUp, Key.PageDown,
    };

    public static bool CanBind(Key k) => Array.IndexOf(Bindable, k) >= 0;

    private static readonly Key[] Digits = { Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9 };
    private static readonly Key[] Pad = { Key.Keypad0, Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5, Key.Keypad6, Key.Keypad7, Key.Keypad8, Key.Keypad9 };

    /// <summary>The other key of a digit: the keypad's for the top row's and the other way round; None for the rest.</summary>
    public static Key Twin(Key k)
    {
        int i = Array.IndexOf(Digits, k);
        if (i >= 0) return Pad[i];
        i = Array.IndexOf(Pad, k);
        return i >= 0 ? Digits[i] : Key.None;
    }

    /// <summary>A key's name as the game shows it on a button.</summary>
    public static string Name(Key k)
    {
        int d = Array.IndexOf(Digits, k);
        if (d >= 0) return d.ToString();
        int p = Array.IndexOf(Pad, k);
        if (p >= 0) return "NUM " + p;
        return k switch
        {
            Key.Space => "SPACE",
            Key.Enter => "ENTER",
            Key.Left => "LEFT",
            Key.Right => "RIGHT",
            Key.Up => "UP",
            Key.Down => "DOWN",
            Key.KeypadPlus => "NUM +",
            Key.KeypadMinus => "NUM -",
            Key.KeypadMultiply => "NUM *",
            Key.KeypadDivide => "NUM /",
            Key.KeypadDecimal => "NUM .",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Semicolon => ";",
            Key.Apostrophe => "'",
            Key.LeftBracket => "[",
            Key.RightBracket => "]",
            Key.Backslash => "\\",
            Key.Grave => "`",
            Key.Backspace => "BACKSPACE",
            Key.Insert => "INSERT",
            Key.Delete => "DELETE",
            Key.Home => "HOME",
            Key.End => "END",
            Key.PageUp => "PAGE UP",
            Key.PageDown => "PAGE DOWN",
            _ => k.ToString().ToUpperInvariant(),
        };
    }
}
