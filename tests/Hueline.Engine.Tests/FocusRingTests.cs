/*
 * Drives the focus ring through a headless host: keys, pointer moves and clicks go in, and the
 * tests read which button holds the ring (Ring) and which buttons fired, in order (pressed).
 * Screen builds the shared grid, panel and question; tests that need another layout start a host
 * of their own. One or the other must come first, since host is null until then. Where the ring
 * may go depends on a button's place, on its focusable and interactable flags, and on whether an
 * active cover lies over it.
 */
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;

namespace Hueline.Engine.Tests;

/// <summary>The focus ring on a small screen: a 2 x 2 grid of buttons, a panel that can cover it, and a question on the panel.</summary>
[Collection("run")]
public class FocusRingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-focus-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The directory is only named here, not created, and deleting one that is missing throws; the
    /// empty catch keeps that from failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    private readonly List<string> pressed = new();
    private HeadlessHost host;
    private GameObject panel, question;

    /// <summary>
    /// A button that records its own name in pressed when it fires. Setting onClick afterwards
    /// replaces that recording, so a new handler must add the name itself, as those in Screen do.
    /// </summary>
    private Button Btn(string name, GameObject parent, float x, float y, float w = 100, float h = 60, params Key[] keys)
    {
        var o = new GameObject(name);
        if (parent != null) o.SetParent(parent);
        o.SetRect(x, y, w, h);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick = () => pressed.Add(name);
        b.hotkeys = keys;
        return b;
    }

    /// <summary>
    /// A full-canvas image that catches the pointer, and so takes the buttons under it out of the
    /// ring's reach while it is active. It starts inactive; children added to it become reachable
    /// only once it is switched on.
    /// </summary>
    private GameObject Cover(string name, GameObject parent)
    {
        var o = new GameObject(name);
        if (parent != null) o.SetParent(parent);
        o.SetRect(0, 0, Canvas.Width, Canvas.Height);
        o.AddComponent<Image>().raycastTarget = true;
        o.SetActive(false);
        return o;
    }

    // Made out of reading order on purpose: the ring reads the screen, not the order of making.
    private void Screen()
    {
        host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            Btn("D", null, 400, 300);
            Btn("A", null, 100, 100);
            Btn("C", null, 100, 310);            // a little lower than D: still the same row
            Btn("B", null, 400, 100, keys: Key.Enter);
            Btn("Play", null, 250, 600).focusable = false;
            var off = Btn("Off", null, 250, 800);
            off.interactable = false;
            panel = Cover("Panel", null);
            Btn("Close", panel, 500, 200, keys: Key.Escape);
            Btn("Ask", panel, 100, 500);
            question = Cover("Question", panel);
            Btn("Yes", question, 100, 700, keys: Key.Enter);
            Btn("No", question, 400, 700, keys: Key.Escape);
            panel.FindChild("Ask").GetComponent<Button>().onClick = () => { pressed.Add("Ask"); question.SetActive(true); };
            question.FindChild("No").GetComponent<Button>().onClick = () => { pressed.Add("No"); question.SetActive(false); };
            panel.FindChild("Close").GetComponent<Button>().onClick = () => { pressed.Add("Close"); panel.SetActive(false); };
        }));
        host.LoadScene("S");
    }

    private string Ring => host.Focused?.name;

    /// <summary>
    /// Six presses are more than the four buttons the ring visits on the grid, so the list also
    /// shows the wrap from the last to the first.
    /// </summary>
    private List<string> TabRound(bool back = false)
    {
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            if (back) host.PressKey(Key.Tab, Key.Shift); else host.PressKey(Key.Tab);
            seen.Add(Ring);
        }
        return seen;
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_main_button_and_tab_reads_the_screen_row_by_row_skipping_what_cannot_be_pressed()
    {
        Screen();
        Assert.Null(Ring);
        // The first Tab only shows the ring, on B, whose hotkey is Enter; the reading order A, B,
        // C, D then goes on from there and wraps.
        Assert.Equal(new[] { "B", "C", "D", "A", "B", "C" }, TabRound());
        // The ring still stands on C, so the first step back is to B, and A wraps to D.
        Assert.Equal(new[] { "B", "A", "D", "C", "B", "A" }, TabRound(back: true));
        Assert.Empty(pressed);
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("D", Key.Left, "C")]
    [InlineData("D", Key.Up, "B")]
    [InlineData("A", Key.Left, "A")]   // nothing that way: the ring stays
    [InlineData("C", Key.Down, "C")]
    public void The_arrows_move_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        Screen();
        // The first Tab shows the ring on B and the next ones walk it to the start: for D, two
        // more by way of C. The loop ends only if from is a button the ring visits.
        host.PressKey(Key.Tab);
        while (Ring != from) host.PressKey(Key.Tab);
        host.PressKey(arrow);
        Assert.Equal(to, Ring);
    }

    [Fact]
    public void Enter_presses_the_main_button_until_the_ring_is_shown_and_then_the_ringed_one_and_a_pad_confirms_the_same_way()
    {
        Screen();
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "B" }, pressed);
        host.PressKey(Key.PadA);
        Assert.Equal(new[] { "B", "B" }, pressed);
        host.PressKey(Key.Down);           // shows the ring on B
        host.PressKey(Key.Down);           // to D
        host.PressKey(Key.Enter);
        host.PressKey(Key.PadA);
        Assert.Equal(new[] { "B", "B", "D", "D" }, pressed);
        Assert.Equal("D", Ring);
    }

    [Fact]
    public void A_panel_takes_the_ring_a_question_over_it_takes_it_again_and_closing_each_gives_it_back_where_it_was()
    {
        Screen();
        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab);
        Assert.Equal("C", Ring);
        panel.SetActive(true);
        // SetActive was called outside any frame, so one has to run before the ring moves to the
        // panel.
        host.Step();
        Assert.Equal("Close", Ring);          // no main button there: the first in reading order
        Assert.Equal(new[] { "Ask", "Close", "Ask", "Close", "Ask", "Close" }, TabRound());
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);              // the ring on Ask: the question opens
        Assert.Equal("Yes", Ring);
        // Only the question's buttons: nothing under it is visited.
        Assert.Equal(new[] { "No", "Yes", "No", "Yes", "No", "Yes" }, TabRound());
        host.PressKey(Key.Escape);             // declines: No is on top of Close, both have Escape
        Assert.Equal(new[] { "Ask", "No" }, pressed);
        // Each layer remembers its own place: the ring returns to Ask here, and to C once the
        // panel closes.
        Assert.Equal("Ask", Ring);
        host.PressKey(Key.PadB);               // a pad's B is the back key for buttons
        Assert.Equal(new[] { "Ask", "No", "Close" }, pressed);
        Assert.Equal("C", Ring);
    }

    [Fact]
    public void When_two_buttons_in_reach_share_a_key_the_one_on_top_takes_it()
    {
        host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            var card = new GameObject("Card");
            card.SetRect(0, 0, Canvas.Width, Canvas.Height);
            Btn("Close", card, 600, 20, keys: Key.Escape);
            // A question inside the card, over part of it only: the card's close stays in reach.
            var ask = new GameObject("Ask");
            ask.SetParent(card);
            ask.SetRect(0, 400, Canvas.Width, 400);
            Btn("NotNow", ask, 300, 100, keys: Key.Escape);
        }));
        host.LoadScene("S");
        host.PressKey(Key.Escape);
        host.PressKey(Key.PadB);
        // NotNow does not close its card when pressed, so it is still on top for the second key.
        Assert.Equal(new[] { "NotNow", "NotNow" }, pressed);
    }

    [Fact]
    public void The_mouse_takes_over_a_click_or_a_move_hides_the_ring_and_the_next_key_brings_it_back_where_it_was()
    {
        Screen();
        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab);
        Assert.Equal("C", Ring);
        host.MovePointer(FocusRing.PointerSlack / 2, 0);
        Assert.Equal("C", Ring);             // a nudge of the desk is not a move
        host.MovePointer(300, 900);
        Assert.Null(Ring);
        // Enter is the screen's again while the ring is hidden.
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "B" }, pressed);
        host.PressKey(Key.Tab);
        // Showing the ring again uses up the Tab; otherwise it would have moved on to D.
        Assert.Equal("C", Ring);
        Assert.True(host.Click("A"));
        Assert.Null(Ring);
    }

    [Fact]
    public void A_screen_with_only_buttons_of_play_shows_no_ring_and_its_arrows_and_tab_press_nothing()
    {
        host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("Play", () =>
        {
            Btn("Colour1", null, 100, 900, keys: Key.Alpha1).focusable = false;
            Btn("Pause", null, 20, 20, keys: Key.P).focusable = false;
        }));
        host.LoadScene("Play");
        foreach (var k in new[] { Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.PadA, Key.PadB, Key.Enter })
            host.PressKey(k);
        Assert.Null(Ring);
        Assert.False(host.runtime.focus.shown);
        Assert.Empty(pressed);
        // A button that is not focusable is barred from the ring only; its hotkey still presses
        // it.
        host.PressKey(Key.Alpha1);
        Assert.Equal(new[] { "Colour1" }, pressed);
    }

    [Fact]
    public void A_key_that_pressed_a_button_reads_as_up_to_polling_until_it_is_let_go()
    {
        int polled = 0;
        host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () =>
        {
            var q = Cover("Question", null);
            q.SetActive(true);
            Btn("No", q, 100, 100, keys: Key.Escape).onClick = () => { pressed.Add("No"); q.SetActive(false); };
            new GameObject("Poll").Add(new Poller(() => polled++));
        }));
        host.LoadScene("S");
        host.HoldKey(Key.Escape);
        // A single press of No hides the question. The key stays down in the frames after it, yet
        // Poller must not see it, or the same press would act twice.
        host.Step(5);
        Assert.Equal(new[] { "No" }, pressed);
        Assert.Equal(0, polled);
        host.ReleaseKey(Key.Escape);
        // A frame with the key up ends that hold, so the next one counts as new.
        host.Step();
        host.HoldKey(Key.Escape);
        host.Step(3);
        // The question is inactive now and no button claims Escape, so BackKey reads true in each
        // of the three frames.
        Assert.Equal(3, polled);
    }

    private sealed class Poller : Component
    {
        private readonly Action onBack;
        public Poller(Action onBack) { this.onBack = onBack; }
        public Poller() { }
        protected override void Update() { if (Keys.BackKey) onBack?.Invoke(); }
    }
}
