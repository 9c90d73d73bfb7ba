/*
 * Builds a small scene on a headless host, takes a DrawRecord of it, changes something and takes
 * another, then compares the two. SameAs answers whether the kept picture can still be shown.
 * Changed answers whether the difference fits in a few rectangles, which it puts in a
 * DamagedAreas; when it returns false, everything has to be drawn again. Changes to scene objects
 * are followed by a Step before the next record, while the press highlight depends only on the
 * time given to Record. The last test exercises DamagedAreas alone, without a scene.
 */
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;

namespace Hueline.Desktop.Tests;

/// <summary>
/// The picture kept of the scene is shown only where the scene would draw the same as when it
/// was taken, and drawn again where it would not; these check the record that tells, which needs
/// no window. The scene: a board, and a paused round's dim and card over it.
/// </summary>
[Collection("window")]
public class KeptPictureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-kept-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A folder that is missing or still in use must not fail the test: the last test starts no
    /// host that could have made one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Public because the theory's public method takes an Action&lt;Scene&gt;. It holds the parts
    /// of the scene that the tests alter or read.
    /// </summary>
    public sealed class Scene
    {
        public HeadlessHost host;
        public GameObject square, arrow, dim, card;
        public Text score;
        public Button pause;
    }

    private Scene Build()
    {
        var s = new Scene();
        // The callback fills in the scene's fields as it creates the objects, so tests may use
        // them only once the scene is loaded.
        s.host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            var board = new GameObject("Board");
            board.SetRect(0, 0, Canvas.Width, Canvas.Height);
            board.AddComponent<Image>().color = Color.Rgb(0x1B1F3B);
            s.square = new GameObject("Square");
            s.square.SetParent(board);
            s.square.SetRect(100, 300, 80, 80);
            s.square.AddComponent<Image>().shape = Shape.RoundedRect;
            s.arrow = new GameObject("Arrow");
            s.arrow.SetParent(board);
            s.arrow.SetRect(600, 300, 54, 54);
            s.arrow.AddComponent<Image>().shape = Shape.ArrowLeft;
            var label = new GameObject("Score");
            label.SetParent(board);
            label.SetRect(0, 100, Canvas.Width, 80);
            s.score = label.AddComponent<Text>();
            s.score.text = "4 / 15";
            var pause = new GameObject("PauseButton");
            pause.SetParent(board);
            pause.SetRect(20, 20, 90, 90);
            pause.AddComponent<Image>();
            s.pause = pause.AddComponent<Button>();

            // The dim gets no parent, so it is a root of its own beside the board, and the card
            // hangs from it. At 0.78 alpha the board still shows through, which is why changes
            // beneath it matter.
            s.dim = new GameObject("Dim");
            s.dim.SetRect(0, 0, Canvas.Width, Canvas.Height);
            s.dim.AddComponent<Image>().color = new Color(0.04f, 0.05f, 0.1f, 0.78f);
            s.card = new GameObject("Card");
            s.card.SetParent(s.dim);
            s.card.SetRect(100, 400, 520, 400);
            s.card.AddComponent<Image>();
        }));
        s.host.LoadScene("S");
        s.host.Step();
        // Record starts at root 0, so this makes sure that the board under the dim counts as
        // shown.
        Assert.Equal(0, CanvasRenderer.FirstShown(s.host.runtime.Roots, 0));
        return s;
    }

    /// <summary>
    /// Fills a new DrawRecord on each call, so an earlier one stays intact for comparison. The
    /// renderer gets null since it only records here and draws nothing.
    /// </summary>
    private static DrawRecord Record(Scene s, CanvasFit fit, int w, int h, double now = 0)
    {
        var r = new DrawRecord();
        new CanvasRenderer(null).Record(s.host.runtime.Roots, 0, s.host.runtime.Roots.Count, fit, w, h, now, r);
        return r;
    }

    /// <summary>
    /// Each case makes one change to a scene freshly built for it; the text is what a failure
    /// prints.
    /// </summary>
    public static IEnumerable<object[]> Changes()
    {
        yield return new object[] { "a square moves", (Action<Scene>)(s => s.square.x += 1) };
        yield return new object[] { "the score's text changes", (Action<Scene>)(s => s.score.text = "5 / 15") };
        yield return new object[] { "the colours change (another scheme)", (Action<Scene>)(s => s.square.GetComponent<Image>().color = Color.Rgb(0xE04050)) };
        yield return new object[] { "a square is hidden", (Action<Scene>)(s => s.square.SetActive(false)) };
        yield return new object[] { "a square turns", (Action<Scene>)(s => s.square.rotation = 10) };
        yield return new object[] { "a button is disabled", (Action<Scene>)(s => s.pause.interactable = false) };
        yield return new object[] { "the card over the dim moves", (Action<Scene>)(s => s.card.y += 30) };
        yield return new object[] { "the dim fades", (Action<Scene>)(s => s.dim.alpha = 0.5f) };
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_in_the_scene_changes_the_record(string what, Action<Scene> change)
    {
        var s = Build();
        var fit = new CanvasFit(489, 870);
        var before = Record(s, fit, 489, 870);
        // The control: two records of an untouched scene are equal, so a later difference comes
        // from the change and not from recording twice.
        Assert.True(Record(s, fit, 489, 870).SameAs(before), "nothing changed");
        change(s);
        s.host.Step();
        Assert.False(Record(s, fit, 489, 870).SameAs(before), what);
    }

    [Fact]
    public void A_resize_changes_the_record_and_no_place_in_it_is_small()
    {
        var s = Build();
        var fit = new CanvasFit(489, 870);
        var before = Record(s, fit, 489, 870);
        var areas = new DamagedAreas();
        Assert.False(Record(s, new CanvasFit(540, 960), 540, 960).SameAs(before));
        // False from Changed does not mean that nothing changed: it means the difference cannot be
        // given as small areas.
        Assert.False(Record(s, new CanvasFit(540, 960), 540, 960).Changed(before, areas));
        // The same canvas in a wider window: the bars change, so does the picture.
        Assert.False(Record(s, new CanvasFit(700, 870), 700, 870).SameAs(before));
        // The height stays at 870 and only the width grows, yet this too calls for a full redraw.
        Assert.False(Record(s, new CanvasFit(700, 870), 700, 870).Changed(before, areas));
    }

    [Fact]
    public void A_press_highlight_beneath_counts_while_it_shows()
    {
        var s = Build();
        var fit = new CanvasFit(489, 870);
        var before = Record(s, fit, 489, 870, now: 10);
        // No Step is needed: the highlight follows from this press time and the time passed to
        // Record. At 10.05 it shows, and 0.01 s past its end the record equals the one from before
        // the press.
        s.pause.lastPressTime = 10;
        Assert.False(Record(s, fit, 489, 870, now: 10.05).SameAs(before));
        Assert.True(Record(s, fit, 489, 870, now: 10 + CanvasRenderer.PressHighlightSeconds + 0.01).SameAs(before));
    }

    [Fact]
    public void A_small_thing_moving_beneath_is_redrawn_within_its_old_and_new_places_only()
    {
        var s = Build();
        var fit = new CanvasFit(489, 870);
        var areas = new DamagedAreas();
        var before = Record(s, fit, 489, 870);
        s.arrow.x += 8;   // an arrow's nudge
        s.host.Step();
        var after = Record(s, fit, 489, 870);
        Assert.True(after.Changed(before, areas));
        // The arrow covered 600 to 654 and now covers 608 to 662; the places overlap, so they make
        // one area.
        Assert.Equal(1, areas.Count);
        areas.Get(0, out int x0, out int y0, out int x1, out int y1);
        // Both places, in window pixels, and not much more.
        Assert.InRange(x0, fit.ToWindowX(600) - 12, fit.ToWindowX(600));
        // The right edge is that of the new place, the left edge that of the old. Each may reach
        // at most 12 pixels further out, so an area that is too small fails and so does one that
        // is needlessly large.
        Assert.InRange(x1, fit.ToWindowX(608 + 54), fit.ToWindowX(608 + 54) + 12);
        Assert.InRange(y0, fit.ToWindowY(300) - 12, fit.ToWindowY(300));
        Assert.InRange(y1, fit.ToWindowY(354), fit.ToWindowY(354) + 12);

        // Two things far apart are two places; a text that changes is redrawn where its lines may reach.
        s.score.text = "5 / 15";
        // From 300 to 700 with a height of 80, the old and new places lie 320 units apart, too far
        // to be joined.
        s.square.y = 700;
        s.host.Step();
        // Compared with the record taken after the arrow's nudge, so the arrow is no longer part
        // of the difference.
        Assert.True(Record(s, fit, 489, 870).Changed(after, areas));
        Assert.Equal(3, areas.Count);   // the text; the square where it was and where it is
        bool textCovered = false;
        for (int i = 0; i < areas.Count; i++)
        {
            areas.Get(i, out x0, out y0, out x1, out y1);
            // One rectangle alone has to cover the text's full box, the whole canvas width from
            // 100 to 180; parts spread over several would not count.
            textCovered |= y0 <= fit.ToWindowY(100) && y1 >= fit.ToWindowY(180) && x0 <= fit.ToWindowX(0) && x1 >= fit.ToWindowX(Canvas.Width);
        }
        Assert.True(textCovered);

        // Something that appears or turns is no small change: all is drawn again.
        var withScore = Record(s, fit, 489, 870);
        // The new baseline already holds the changed text and the moved square, so hiding the
        // square is the only difference.
        s.square.SetActive(false);
        s.host.Step();
        Assert.False(Record(s, fit, 489, 870).Changed(withScore, areas));
        // Shown again before it is turned, so that only the rotation differs from the baseline.
        s.square.SetActive(true);
        s.square.rotation = 10;
        s.host.Step();
        Assert.False(Record(s, fit, 489, 870).Changed(withScore, areas));
    }

    [Fact]
    public void Damaged_areas_join_near_ones_and_never_lose_one_when_full()
    {
        var areas = new DamagedAreas();
        areas.Add(10, 10, 20, 20);
        // Only 2 pixels separate the two in x, and they overlap in y; the result is the rectangle
        // around both.
        areas.Add(22, 12, 30, 18);   // near: joined
        Assert.Equal(1, areas.Count);
        areas.Get(0, out int x0, out int y0, out int x1, out int y1);
        Assert.Equal((10, 10, 30, 20), (x0, y0, x1, y1));
        // Five more than fit, 30 pixels apart, with one area already held. The count must stop at
        // Max, so the surplus has to go into rectangles already there.
        for (int i = 0; i < DamagedAreas.Max + 5; i++) areas.Add(100 + i * 40, 500, 110 + i * 40, 510);
        Assert.Equal(DamagedAreas.Max, areas.Count);
        // Every area added lies inside one of the rectangles.
        for (int i = 0; i < DamagedAreas.Max + 5; i++)
        {
            bool inside = false;
            for (int k = 0; k < areas.Count; k++)
            {
                areas.Get(k, out x0, out y0, out x1, out y1);
                // Joined rectangles may be larger than what was added, so the check is for
                // containment in one of them, not for equality.
                inside |= x0 <= 100 + i * 40 && x1 >= 110 + i * 40 && y0 <= 500 && y1 >= 510;
            }
            Assert.True(inside, $"area {i}");
        }
    }
}
