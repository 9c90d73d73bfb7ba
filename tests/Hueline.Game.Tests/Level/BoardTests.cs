/*
 * Checks how a level deals its rows, which colour code a draw gives, how a row is laid over the
 * four panels, and which end it is answered from. The tests build a TestGame, seed and start a
 * round, then redraw by calling DestroyChildren and SetRow in that order. The layout test instead
 * puts its own row into GameManager and calls SetSquares. Results are read mostly from static
 * fields of GameManager, which outlive a single test, so each test sets the ones it relies on
 * first.
 */
using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// the rounds share static state such as GameManager.mainRow.
/// </summary>
[Collection("game")]
public class BoardTests
{
    private static GameManager Manager(TestGame g) => g.host.Get<GameManager>("Logic");

    [Theory]
    [InlineData(39, 10, 10)]
    [InlineData(80, 19, 19)]
    [InlineData(1, 5, 6)]
    [InlineData(72, 16, 18)]
    public void Rows_are_drawn_between_the_bounds_and_the_queue_stays_four_deep(int level, int shortest, int longest)
    {
        // The level doubles as the random seed, so the 60 rows drawn for a case repeat from run to
        // run.
        using var g = new TestGame(seed: level);
        Round.Seed(g.host, level);
        Round.Level.StartPlaying(g.host);
        var gm = Manager(g);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Read at the top of each pass, so it covers the fresh round as well as the refill
            // that follows every SetRow; the check after the loop covers the last one.
            Assert.Equal(4, GameManager.mainList.Count);
            gm.DestroyChildren();
            gm.SetRow();
            seen.Add(GameManager.mainRow.Length);
        }
        Assert.Equal(4, GameManager.mainList.Count);
        // Equality, not a range: the 60 draws must reach both bounds as well as stay within them.
        Assert.Equal(shortest, seen.Min());
        Assert.Equal(longest, seen.Max());
    }

    // shares red, blue, yellow, green; draws and the code each gives
    [Theory]
    [InlineData(45, 47, 8, 30, new[] { 0, 44, 45, 91, 92, 99 }, new[] { 0, 0, 1, 1, 2, 2 })]
    [InlineData(40, 40, 0, 2, new[] { 39, 40, 79, 80, 81, 82, 99 }, new[] { 0, 1, 1, 3, 3, 4, 4 })]
    [InlineData(0, 0, 49, 49, new[] { 0, 48, 49, 97, 98, 99 }, new[] { 2, 2, 3, 3, 4, 4 })]
    [InlineData(30, 30, 30, 7, new[] { 96, 97, 98, 99 }, new[] { 3, 4, 4, 4 })]
    public void A_draw_picks_the_code_of_its_share_and_the_rest_goes_to_the_fifth(int r, int b, int y, int gr, int[] draws, int[] codes)
    {
        // The fields hold running totals, not shares. With 45, 47, 8 and 30 they become 45, 92,
        // 100 and 130, so draw 91 gives code 1, draw 92 gives code 2, and green is out of reach
        // because draws end at 99. A zero share adds nothing: with 40, 40, 0 and 2, draw 80 skips
        // yellow and gives code 3, while 82 falls past every total and gives 4.
        GameManager.redPer = r;
        GameManager.BLUE = r + b;
        GameManager.YELLOW = r + b + y;
        GameManager.GREEN = r + b + y + gr;
        for (int i = 0; i < draws.Length; i++) Assert.Equal(codes[i], GameManager.CheckPercent(draws[i]));
    }

    [Fact]
    public void A_level_whose_shares_leave_a_quarter_uncovered_deals_purple_squares_that_the_purple_button_answers()
    {
        using var g = new TestGame(seed: 3);
        Round.Seed(g.host, 86); // 38 red, 38 blue, 0 yellow, 0 green
        Round.Level.StartPlaying(g.host);
        var counts = new int[5];
        var gm = Manager(g);
        for (int i = 0; i < 40; i++)
        {
            // Counted before the redraw, so the row left by the last pass is not in the totals; it
            // is the one answered by clicks below.
            foreach (var sq in GameManager.mainRow) counts[Round.CodeOf(sq)]++;
            gm.DestroyChildren();
            gm.SetRow();
        }
        int total = counts.Sum();
        Assert.Equal(0, counts[2] + counts[3]);
        // The shares leave 100 - 38 - 38 = 24 in a hundred for the fifth code, and the range
        // allows 7 points either way for chance.
        Assert.InRange(counts[4] / (double)total, 0.17, 0.31);

        // Answer the row by clicks only; purple squares are answered by the fifth button.
        g.host.Step(20);
        int before = GameManager.countInt;
        Round.Level.CompleteRow(g.host);
        Assert.Equal(before + 1, GameManager.countInt);
    }

    public static IEnumerable<object[]> Layouts()
    {
        // Lengths on either side of each fold: 7 fills the main strip, 8 puts one square on the
        // side, 13 fills the side with six, 14 puts one on top, and 19 is the longest row tested.
        foreach (int l in new[] { 1, 7, 8, 13, 14, 19 })
            foreach (bool right in new[] { false, true })
                yield return new object[] { l, right };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_row_folds_over_the_panels_as_one_unbroken_path_from_its_marked_end(int length, bool isRight)
    {
        using var g = new TestGame();
        g.host.store.SetInt("level", 80);
        g.host.LoadScene(SceneCatalog.Game); // the bomb panel holds the round: the board is ours
        g.host.Step();
        var gm = Manager(g);
        var row = new GameObject[length];
        for (int i = 0; i < length; i++)
        {
            // The prefabs are taken in turn, and the index goes into the name so that Names can
            // read the order back after dropping the two letters "Sq".
            row[i] = GameObject.Instantiate(gm.colorsArray[i % 5]);
            row[i].name = "Sq" + i;
        }
        GameManager.mainRow = row;
        GameManager.isRight = isRight;
        gm.SetSquares();
        g.host.Step();

        string Names(GameObject p) => string.Join(",", Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name.Substring(2)));
        // Counts down when from is greater than to, as in Seq(12, 7), which gives 12,11,10,9,8,7.
        string Seq(int from, int to) => string.Join(",", from <= to
            ? Enumerable.Range(from, to - from + 1) : Enumerable.Range(to, from - to + 1).Reverse());
        // Worked for 14 squares: from the left the main strip holds 0 to 6, the side 12 down to 7
        // and the top 13; from the right the main strip holds 7 to 13, the side 1 to 6 and the top
        // 0. The order within a panel is child order, so it runs backwards wherever the path runs
        // against the children.
        int L = length;
        string main, side, top;
        if (L <= 7) { main = Seq(0, L - 1); side = ""; top = ""; }
        else if (!isRight) { main = Seq(0, 6); side = Seq(Math.Min(L, 13) - 1, 7); top = L >= 14 ? Seq(L - 1, 13) : ""; }
        else { main = Seq(L - 7, L - 1); side = Seq(Math.Max(0, L - 13), L - 8); top = L >= 14 ? Seq(L - 14, 0) : ""; }
        Assert.Equal(main, Names(gm.colorsPanel));
        // The side strip is the one opposite the marked end, and the other must stay empty.
        Assert.Equal(isRight || L <= 7 ? "" : side, Names(gm.rightColorPanel));
        Assert.Equal(isRight && L > 7 ? side : "", Names(gm.leftColorPanel));
        Assert.Equal(top, Names(gm.topColorPanel));
        if (L >= 14)
            Assert.Equal(isRight ? Alignment.MiddleLeft : Alignment.MiddleRight, GameManager.topGrid.childAlignment);

        // On screen: each square touches the next one on the path, side by side or one above the other.
        float step = BoardParts.Square + BoardParts.Gap;
        // A right-hand row is answered from its last square, so its path is the array reversed.
        var path = isRight ? row.Reverse().ToArray() : row;
        for (int i = 1; i < path.Length; i++)
        {
            // Distances are between centres, so a neighbour is exactly one square plus one gap
            // away on one axis and level on the other.
            float dx = Math.Abs(Cx(path[i]) - Cx(path[i - 1])), dy = Math.Abs(Cy(path[i]) - Cy(path[i - 1]));
            Assert.True(Near(dx, step) && Near(dy, 0) || Near(dx, 0) && Near(dy, step),
                $"squares {path[i - 1].name} and {path[i].name} are {dx} and {dy} apart");
        }
        // No two squares overlap, and every one lies on the canvas.
        for (int i = 0; i < row.Length; i++)
        {
            Assert.InRange(row[i].worldX, 0, Canvas.Width - row[i].worldWidth);
            Assert.InRange(row[i].worldY, 0, Canvas.Height - row[i].worldHeight);
            for (int j = i + 1; j < row.Length; j++)
                Assert.False(Math.Abs(Cx(row[i]) - Cx(row[j])) < BoardParts.Square
                    && Math.Abs(Cy(row[i]) - Cy(row[j])) < BoardParts.Square, $"{row[i].name} overlaps {row[j].name}");
        }
        // The first square to answer sits at the end of the main strip beside its arrow.
        if (L >= 7)
        {
            // Only rows that fill the main strip are checked here; the single-square case is left
            // out.
            var strip = gm.colorsPanel;
            float end = isRight ? strip.worldX + strip.worldWidth - BoardParts.Square / 2 : strip.worldX + BoardParts.Square / 2;
            Assert.True(Near(Cx(path[0]), end));
            Assert.True(Near(Cy(path[0]), strip.worldY + strip.worldHeight / 2));
        }
    }

    private static float Cx(GameObject o) => o.worldX + o.worldWidth / 2;
    private static float Cy(GameObject o) => o.worldY + o.worldHeight / 2;
    /// <summary>
    /// Half a unit of tolerance absorbs rounding in the float layout sums.
    /// </summary>
    private static bool Near(float a, float b) => Math.Abs(a - b) < 0.5f;

    [Fact]
    public void About_three_rows_in_five_start_at_their_first_square()
    {
        using var g = new TestGame(seed: 11);
        Round.Seed(g.host, 1);
        Round.Level.StartPlaying(g.host);
        var gm = Manager(g);
        int first = 0, n = 600;
        for (int i = 0; i < n; i++)
        {
            gm.DestroyChildren();
            gm.SetRow();
            if (!GameManager.isRight)
            {
                first++;
                // colorPos is the index of the next square to answer, so it must start at the same
                // end as the side marker that is shown.
                Assert.Equal(0, GameManager.colorPos);
                Assert.True(gm.leftSide.IsActiveSelf && !gm.rightSide.IsActiveSelf);
            }
            else
            {
                Assert.Equal(GameManager.mainRow.Length - 1, GameManager.colorPos);
                Assert.True(gm.rightSide.IsActiveSelf && !gm.leftSide.IsActiveSelf);
            }
            g.host.Step();
        }
        // With 600 rows the range means 324 to 396 left starts, about three standard deviations
        // around 360.
        Assert.InRange(first / (double)n, 0.54, 0.66);
    }
}
