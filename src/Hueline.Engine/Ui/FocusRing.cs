using Hueline.Engine.Input;

namespace Hueline.Engine.Ui;

/// <summary>
/// The way to every button without a mouse: a ring over one button of the topmost screen.
/// It visits the buttons a click could press (shown, interactable, focusable, and reached by a
/// click at their centre), so a panel or question pushed over a screen takes the ring and what
/// lies beneath gets none. Tab / Shift+Tab step through them in reading order, the arrows move to
/// the nearest one that way, and once the ring is shown Enter (a pad's A) presses the ringed button
/// instead of the screen's main one. The ring shows at the first Tab or arrow that has somewhere
/// to go, and hides when the mouse is clicked or moved: the mouse then says what is pressed.
/// When the ringed button goes (its panel closed, a question over it), the ring goes back to the
/// button it last left on the screen now on top, else to the screen's main button, else the first.
/// Nothing here allocates once its arrays have grown to the scene's number of buttons.
/// </summary>
public sealed class FocusRing
{
    /// <summary>How far the pointer may drift, in canvas units, before the ring gives way to the mouse.</summary>
    public const float PointerSlack = 6f;

    private Button current;
    private Button[] set = new Button[32];
    private int count;
    // Buttons the ring had to leave, latest last: where it goes back to when the screen on top goes.
    private readonly Button[] left = new Button[8];
    private int depth;
    private float anchorX, anchorY;

    /// <summary>Whether the ring is in use (it may have no button to sit on, as in play).</summary>
    public bool shown { get; private set; }

    /// <summary>The button under the ring, or null when the ring is hidden or has nowhere to sit.</summary>
    public Button focused => shown ? current : null;

    /// <summary>Whether the ring can sit on a button: a click at its centre would press it.</summary>
    public static bool Reachable(Runtime rt, Button b)
    {
        if (b == null || !b.focusable || !b.interactable || !b.isActiveAndEnabled) return false;
        var o = b.gameObject;
        // A button nobody can see gets no ring (a card still fading in, a fade's leftovers).
        if (o.worldAlpha <= 0.01f || o.worldWidth <= 0f || o.worldHeight <= 0f) return false;
        return HitTesting.Pick(rt, o.worldX + o.worldWidth * 0.5f, o.worldY + o.worldHeight * 0.5f) == o;
    }

    /// <summary>Moves a shown ring onto another button of its screen: a button about to go dead hands it on.</summary>
    public void MoveTo(Button b)
    {
        if (shown && b != null) current = b;
    }

    /// <summary>Hides the ring; the next Tab or arrow shows it again.</summary>
    public void Hide() => shown = false;

    /// <summary>Enter or a pad's A presses the ringed button, when the ring is shown and can sit there.</summary>
    internal void DeliverConfirm(Runtime rt)
    {
        if (!shown || current == null) return;
        var inp = rt.input;
        bool enter = inp.HotkeyDown(Key.Enter), padA = inp.HotkeyDown(Key.PadA);
        if (!enter && !padA) return;
        if (!Reachable(rt, current)) return;
        if (enter) inp.Take(Key.Enter);
        if (padA) inp.Take(Key.PadA);
        current.Press();
    }

    /// <summary>The input step's part: the mouse takes over, or Tab and the arrows move the ring.</summary>
    internal void Navigate(Runtime rt)
    {
        var inp = rt.input;
        if (shown && (MathF.Abs(inp.pointerX - anchorX) > PointerSlack || MathF.Abs(inp.pointerY - anchorY) > PointerSlack))
            shown = false;
        if (!inp.anyKeyDown) return;
        Key key = Key.None;
        // Arrows a screen gives to a button of its own (the level selector) went to it already.
        if (inp.HotkeyDown(Key.Tab)) key = Key.Tab;
        else if (inp.HotkeyDown(Key.Left)) key = Key.Left;
        else if (inp.HotkeyDown(Key.Right)) key = Key.Right;
        else if (inp.HotkeyDown(Key.Up)) key = Key.Up;
        else if (inp.HotkeyDown(Key.Down)) key = Key.Down;
        if (key == Key.None) return;
        Collect(rt);
        if (count == 0) return;
        inp.ConsumeDown(key);
        anchorX = inp.pointerX;
        anchorY = inp.pointerY;
        if (!shown || IndexOf(current) < 0)
        {
            // The first key shows the ring (where it was before the mouse took over, else where
            // Enter would act); only the next one moves it.
            if (IndexOf(current) < 0) current = Default(rt);
            shown = true;
            return;
        }
        if (key == Key.Tab)
        {
            int step = inp.Held(Key.Shift) ? count - 1 : 1;
            current = set[(IndexOf(current) + step) % count];
            return;
        }
        current = Nearest(key) ?? current;
    }

    /// <summary>After the frame's layout: a ring whose button went moves to where it belongs now.</summary>
    internal void Refresh(Runtime rt)
    {
        for (int i = depth - 1; i >= 0; i--)
            if (left[i].gameObject == null || left[i].gameObject.IsDestroyed) Remove(i);
        if (!shown) return;
        if (current != null && Reachable(rt, current)) return;
        if (current != null && current.gameObject != null && !current.gameObject.IsDestroyed) Leave(current);
        Collect(rt);
        current = count > 0 ? Default(rt) : null;
    }

    private void Collect(Runtime rt)
    {
        count = 0;
        var buttons = rt.buttons;
        for (int i = 0, n = buttons.Count; i < n; i++)
        {
            var b = buttons[i];
            if (!Reachable(rt, b)) continue;
            if (count == set.Length) Array.Resize(ref set, set.Length * 2);
            // Kept in reading order as they come: rows from the top, each row from the left.
            int j = count++;
            while (j > 0 && ReadsBefore(b, set[j - 1])) { set[j] = set[j - 1]; j--; }
            set[j] = b;
        }
    }

    private static bool ReadsBefore(Button a, Button b)
    {
        var p = a.gameObject; var q = b.gameObject;
        float ay = p.worldY + p.worldHeight * 0.5f, by = q.worldY + q.worldHeight * 0.5f;
        if (MathF.Abs(ay - by) < 0.5f * MathF.Min(p.worldHeight, q.worldHeight)) return p.worldX < q.worldX;
        return ay < by;
    }

    private int IndexOf(Button b)
    {
        if (b == null) return -1;
        for (int i = 0; i < count; i++) if (set[i] == b) return i;
        return -1;
    }

    // Back to the latest button left behind that can be reached again; else the screen's main
    // button (the topmost one Enter presses); else the first in reading order.
    private Button Default(Runtime rt)
    {
        for (int i = depth - 1; i >= 0; i--)
        {
            if (IndexOf(left[i]) < 0) continue;
            var b = left[i];
            depth = i;
            return b;
        }
        Button main = null;
        for (int i = 0; i < count; i++)
        {
            var b = set[i];
            if (Array.IndexOf(b.hotkeys, Key.Enter) < 0) continue;
            if (main == null || b.gameObject.drawOrder > main.gameObject.drawOrder) main = b;
        }
        return main ?? set[0];
    }

    private void Leave(Button b)
    {
        for (int i = 0; i < depth; i++) if (left[i] == b) { Remove(i); break; }
        if (depth == left.Length) Remove(0);
        left[depth++] = b;
    }

    private void Remove(int i)
    {
        for (int j = i; j < depth - 1; j++) left[j] = left[j + 1];
        left[--depth] = null;
    }

    // The nearest button that way, a step across counting twice a step along.
    private Button Nearest(Key way)
    {
        var o = current.gameObject;
        float fx = o.worldX + o.worldWidth * 0.5f, fy = o.worldY + o.worldHeight * 0.5f;
        Button best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var b = set[i];
            if (b == current) continue;
            var q = b.gameObject;
            float dx = q.worldX + q.worldWidth * 0.5f - fx, dy = q.worldY + q.worldHeight * 0.5f - fy;
            float along = way switch { Key.Right => dx, Key.Left => -dx, Key.Down => dy, _ => -dy };
            float across = way is Key.Left or Key.Right ? MathF.Abs(dy) : MathF.Abs(dx);
            if (along <= 1f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
