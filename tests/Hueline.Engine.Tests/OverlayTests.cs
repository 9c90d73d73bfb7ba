/*
 * Checks what an overlay needs from the engine: a root kept on top stays last among the roots and
 * is picked first, even after later objects and a scene change, and keys reach only what is not
 * covered. Boxes filling the whole canvas make everything overlap, so only the drawing order and
 * the catching flag decide a result. The input part then checks two ways of hiding a held key from
 * polling.
 */
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;

namespace Hueline.Engine.Tests;

/// <summary>What a service's overlay relies on: staying on top, and holding the keyboard while up.</summary>
[Collection("run")]
public class OverlayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-overlay-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// The catches flag decides whether the box stops the pointer and covers what lies under it;
    /// without it the box is passed over.
    /// </summary>
    private static GameObject Box(string name, GameObject parent, bool catches)
    {
        var o = new GameObject(name);
        if (parent != null) o.SetParent(parent);
        o.SetRect(0, 0, Canvas.Width, Canvas.Height);
        o.AddComponent<Image>().raycastTarget = catches;
        return o;
    }

    /// <summary>
    /// The button's own box does not catch, so a button never counts as a cover and the tests press
    /// it by key.
    /// </summary>
    private static Button Btn(string name, GameObject parent, Action onClick, params Key[] keys)
    {
        var o = Box(name, parent, false);
        var b = o.AddComponent<Button>();
        b.onClick = onClick;
        b.hotkeys = keys;
        return b;
    }

    [Fact]
    public void A_root_kept_on_top_stays_above_what_is_made_later_and_what_a_new_scene_builds()
    {
        var host = HeadlessHost.Start(dir, 1, rt =>
        {
            rt.RegisterScene("A", () => Box("SceneA", null, true));
            rt.RegisterScene("B", () => Box("SceneB", null, true));
        });
        host.LoadScene("A");
        var overlay = Box("Overlay", null, true);
        GameObject.KeepOnTop(overlay);
        // Made after the overlay, so by creation order alone it would be drawn above it.
        Box("Later", null, true);
        host.Step();
        Assert.Equal("Overlay", host.Pick(100, 100).name);
        Assert.Same(overlay, host.runtime.Roots[^1]);

        host.LoadScene("B");
        // The overlay was made in scene A and is still the last root, so KeepOnTop also carries it
        // through a load.
        Assert.Same(overlay, host.runtime.Roots[^1]);
        Assert.Equal("Overlay", host.Pick(100, 100).name);
        overlay.SetActive(false);
        host.Step();
        // Once hidden, the overlay keeps its place among the roots but no longer catches the
        // pointer.
        Assert.Equal("SceneB", host.Pick(100, 100).name);
    }

    [Fact]
    public void A_key_that_closes_a_dialog_presses_nothing_under_it_and_held_keys_can_be_made_to_wait_for_release()
    {
        int dialogPresses = 0, scenePresses = 0;
        GameObject dialog = null;
        var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("A", () =>
        {
            var scene = Box("Scene", null, false);
            dialog = Box("Dialog", null, true);
            // The handler hides the dialog while the key is still being dealt out. If covering
            // were judged afresh for each button, the same press would go on to "Next".
            Btn("Ok", dialog, () => { dialogPresses++; dialog.SetActive(false); }, Key.Enter);
            // Made after the dialog's button, so its key is tried later, but drawn under the dialog.
            Btn("Next", scene, () => scenePresses++, Key.Enter);
        }));
        host.LoadScene("A");
        host.Step();
        host.PressKey(Key.Enter);
        Assert.Equal((1, 0), (dialogPresses, scenePresses));
        host.PressKey(Key.Enter);
        // With the dialog gone, a second press reaches the scene's button, so the first was used
        // up and not merely blocked for good.
        Assert.Equal((1, 1), (dialogPresses, scenePresses));

        var input = host.runtime.input;
        host.HoldKey(Key.Space);
        host.Step();
        // The key stays physically down for the next three frames but must read as up. Only a
        // release followed by a new press makes it count again.
        input.SwallowHeldKeys();
        host.Step(3);
        Assert.False(input.GetKey(Key.Space));
        host.ReleaseKey(Key.Space);
        host.Step();
        host.HoldKey(Key.Space);
        host.Step();
        Assert.True(input.GetKey(Key.Space));

        // Unlike swallowing, this masks the key only while it is set: when it is cleared, the key
        // still held reads as down again without a release.
        input.pollBlocked = true;
        host.Step();
        Assert.False(input.GetKey(Key.Space));
        input.pollBlocked = false;
        host.Step();
        Assert.True(input.GetKey(Key.Space));
    }
}
