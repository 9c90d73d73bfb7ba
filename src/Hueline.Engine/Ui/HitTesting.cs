using Hueline.Engine.Input;

namespace Hueline.Engine.Ui;

/// <summary>
/// Finds what a click reaches: the topmost active object that catches clicks (a button, or an image
/// marked as a click target, such as a cover). A cover over a button keeps the click from it.
/// </summary>
public static class HitTesting
{
    /// <summary>The object a click at (x, y) in canvas units lands on, or null.</summary>
    public static GameObject Pick(Runtime rt, float x, float y)
    {
        var roots = rt.roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = PickIn(roots[i], x, y);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject PickIn(GameObject o, float x, float y)
    {
        if (!o.activeSelf || o.destroyed) return null;
        for (int i = o.children.Count - 1; i >= 0; i--)
        {
            var hit = PickIn(o.children[i], x, y);
            if (hit != null) return hit;
        }
        if (!CatchesClicks(o)) return null;
        if (x < o.worldX || y < o.worldY || x > o.worldX + o.worldWidth || y > o.worldY + o.worldHeight) return null;
        return o;
    }

    private static bool CatchesClicks(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (!c.enabled) continue;
            if (c is Button) return true;
            if (c is Image img && img.raycastTarget) return true;
        }
        return false;
    }

    /// <summary>Presses the button a click at (x, y) reaches; returns it, or null when none was pressed.</summary>
    public static Button Click(Runtime rt, float x, float y)
    {
        var hit = Pick(rt, x, y);
        var b = hit?.GetComponent<Button>();
        if (b == null || !b.enabled || !b.interactable) return null;
        b.Press();
        return b;
    }

    internal static void DeliverPointer(Runtime rt)
    {
        var inp = rt.input;
        // A click is the mouse's: the ring gives way to it.
        if (inp.pointerEventCount > 0) rt.focus.Hide();
        for (int i = 0; i < inp.pointerEventCount; i++)
        {
            var e = inp.pointerEvents[i];
            if (e.down)
            {
                inp.pressTarget = Pick(rt, e.x, e.y);
            }
            else
            {
                var hit = Pick(rt, e.x, e.y);
                var target = inp.pressTarget;
                inp.pressTarget = null;
                if (hit == null || hit != target) continue;
                var b = hit.GetComponent<Button>();
                if (b != null && b.enabled && b.interactable) b.Press();
            }
        }
        inp.pointerEventCount = 0;
    }

    internal static void DeliverKeys(Runtime rt)
    {
        var inp = rt.input;
        if (!inp.anyKeyDown) return;
        rt.focus.DeliverConfirm(rt);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!inp.HotkeyDown(key)) continue;
            // A pad's A and B reach the buttons Enter and Escape press.
            var wanted = key == Key.PadA ? Key.Enter : key == Key.PadB ? Key.Escape : key;
            var b = TopmostWithHotkey(rt, wanted);
            if (b == null) continue;
            // Taken by this button: a press that hides a dialog must not press what it uncovers.
            inp.Take(key);
            b.Press();
        }
    }

    // A key presses a button exactly as a click at its centre would; when two such buttons share
    // the key, the one on top takes it (the question's "no" before the panel's "close" beneath).
    private static Button TopmostWithHotkey(Runtime rt, Key key)
    {
        var buttons = rt.buttons;
        Button best = null;
        for (int i = 0, n = buttons.Count; i < n; i++)
        {
            var b = buttons[i];
            if (b.hotkeys.Length == 0 || !b.isActiveAndEnabled || !b.interactable) continue;
            if (Array.IndexOf(b.hotkeys, key) < 0) continue;
            var o = b.gameObject;
            if (best != null && o.drawOrder < best.gameObject.drawOrder) continue;
            float cx = o.worldX + o.worldWidth * 0.5f, cy = o.worldY + o.worldHeight * 0.5f;
            if (Pick(rt, cx, cy) == o) best = b;
        }
        return best;
    }
}
