using Hueline.Desktop.Rendering;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;

namespace Hueline.Desktop.Tests;

// Headless runs share the engine's current run, so this waits for the other tests that start one.
[Collection("window")]
public class CoverTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-cover-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    public static IEnumerable<object[]> Cases()
    {
        void Same(Image i) { }
        yield return Case("an opaque rectangle over the whole canvas", true, Same);
        yield return Case("a dimming cover", false, i => i.color = i.color.WithAlpha(0.78f));
        yield return Case("a fade part of the way in", false, i => i.gameObject.alpha = 0.6f);
        yield return Case("a rounded panel", false, i => i.shape = Shape.RoundedRect);
        yield return Case("an outline", false, i => i.outline = 4);
        yield return Case("a box short of the bottom", false, i => i.gameObject.height = Canvas.Height - 10);
        yield return Case("a hidden object", false, i => i.gameObject.SetActive(false));
        yield return Case("a bar half filled", false, i => { i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.5f; });
        yield return Case("a turned object", false, i => i.gameObject.rotation = 5);
    }

    private static object[] Case(string what, bool covers, Action<Image> change) => new object[] { what, covers, change };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_rectangle_over_the_whole_canvas_hides_what_lies_under_it(string what, bool covers, Action<Image> change)
    {
        Image cover = null;
        var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            new GameObject("Under").SetRect(0, 0, 100, 100);
            var o = new GameObject("Cover");
            o.SetRect(0, 0, Canvas.Width, Canvas.Height);
            cover = o.AddComponent<Image>();
            cover.color = Color.Rgb(0x12152B);
        }));
        host.LoadScene("S");
        change(cover);
        host.Step();
        Assert.True(covers == CanvasRenderer.CoversCanvas(cover.gameObject), what);
    }
}
