/*
 * Checks when CanvasRenderer may treat an object as hiding all that lies under it. Each case
 * builds a headless scene with a small object below and an opaque Image over the whole canvas
 * above, changes one thing about that cover or its parent, steps the engine and asks the renderer
 * two questions: does this root cover the canvas, and which root is the first to show. Cases
 * carries the changes as delegates with a label, and the label is the message a failing assertion
 * prints.
 */
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;

namespace Hueline.Desktop.Tests;

// Headless runs share the engine's current run, so this waits for the other tests that start one.
[Collection("window")]
public class CoverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the Guid gives every case a data folder of its
    /// own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-cover-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    public static IEnumerable<object[]> Cases()
    {
        // Leaves the cover as built. This is the control: the other cases expect false, and would
        // prove nothing if the plain cover did not give true.
        void Same(Image i) { }
        foreach (bool nested in new[] { false, true })
        {
            yield return Case("an opaque rectangle over the whole canvas", nested, true, Same);
            yield return Case("a dimming cover", nested, false, i => i.color = i.color.WithAlpha(0.78f));
            yield return Case("a fade part of the way in", nested, false, i => i.gameObject.alpha = 0.6f);
            yield return Case("a rounded panel", nested, false, i => i.shape = Shape.RoundedRect);
            yield return Case("an outline", nested, false, i => i.outline = 4);
            yield return Case("a box short of the bottom", nested, false, i => i.gameObject.height = Canvas.Height - 10);
            yield return Case("a hidden object", nested, false, i => i.gameObject.SetActive(false));
            yield return Case("a bar half filled", nested, false, i => { i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.5f; });
            yield return Case("a turned object", nested, false, i => i.gameObject.rotation = 5);
        }
        // What only a cover deep in a tree can meet: its parents.
        yield return Case("a cover under a hidden parent", true, false, i => i.gameObject.Parent.SetActive(false));
        // Parent is the bare Screen object, which exists in the nested layout alone, so these
        // cases fix nested to true.
        yield return Case("a cover under a half-faded parent", true, false, i => i.gameObject.Parent.alpha = 0.5f);
        yield return Case("a cover under a turned parent", true, false, i => i.gameObject.Parent.rotation = 3);
        yield return Case("a cover in a disabled button", true, false, i => i.gameObject.Parent.AddComponent<Button>().interactable = false);
    }

    private static object[] Case(string what, bool nested, bool covers, Action<Image> change)
        => new object[] { (nested ? "two levels down: " : "") + what, nested, covers, change };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_rectangle_over_the_whole_canvas_hides_what_lies_under_it(string what, bool nested, bool covers, Action<Image> change)
    {
        // Filled in by the scene's builder, which has run once LoadScene returns; change(cover)
        // would meet null before that.
        Image cover = null;
        GameObject root = null;
        var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            new GameObject("Under").SetRect(0, 0, 100, 100);
            // As an advert's screen sits: a bare root, a bare screen, then the painted body.
            root = new GameObject("Cover");
            root.SetRect(0, 0, Canvas.Width, Canvas.Height);
            var o = root;
            if (nested)
            {
                var screen = new GameObject("Screen");
                screen.SetParent(root);
                screen.SetRect(0, 0, Canvas.Width, Canvas.Height);
                o = new GameObject("Body");
                o.SetParent(screen);
                o.SetRect(0, 0, Canvas.Width, Canvas.Height);
            }
            cover = o.AddComponent<Image>();
            cover.color = Color.Rgb(0x12152B);
        }));
        host.LoadScene("S");
        change(cover);
        host.Step();
        Assert.True(covers == CanvasRenderer.CoversCanvas(root), what);
        // The cover is the last root made, so when it covers, drawing can start at the last index:
        // 1 with two roots. When it does not, nothing may be skipped and the answer is 0.
        Assert.True((covers ? host.runtime.Roots.Count - 1 : 0) == CanvasRenderer.FirstShown(host.runtime.Roots, 0), what);
    }
}
