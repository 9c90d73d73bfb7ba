/*
 * Holds the level table, built once when the class is first used and then read by 0-based index.
 * Levels turns a level number into an index with TableIndex, takes the row and copies its entries
 * by position into the clock and GameManager, so the order of a row's entries is a contract
 * between the two classes.
 */
namespace Hueline.Game.Level;

/// <summary>The fixed description of the level-mode levels: round time, row length bounds, rows to win.</summary>
public class LevelInfo
{
    /// <summary>
    /// Entries in one row: the shared time plus the three numbers from the table.
    /// </summary>
    public const int MINI_SIZE = 4;
    /// <summary>
    /// Build reads three numbers per row, 360 in all, so raising this without adding triples throws
    /// an index error. Levels above it reuse the rows from level 101 on.
    /// </summary>
    public const int MAX_SIZE = 120;
    public const int TIME = 61;

    // Level 1 is row 0. Rows are handed out as they are; nobody writes into them.
    public static readonly int[][] levels = Build();

    public LevelInfo() { }

    /// <summary>The row at a 0-based level index (0 to 119).</summary>
    public static int[] GetLevelValues(int level) => levels[level];

    /// <summary>
    /// Joins the shared time to each triple, giving time, squareMIN, squareMAX, winScore.
    /// </summary>
    private static int[][] Build()
    {
        // squareMIN, squareMAX, winScore for levels 1 to 120.
        int[] t =
        {
            5, 7, 5,   6, 9, 5,   6, 10, 7,  6, 11, 8,  7, 11, 8,  7, 11, 10, 8, 11, 10, 8, 11, 12, 8, 12, 10, 8, 11, 12,
            9, 11, 8,  9, 12, 10, 9, 11, 12, 9, 12, 10, 10, 11, 12, 10, 11, 14, 10, 11, 15, 10, 12, 10, 10, 12, 12, 10, 12, 14,
            9, 12, 15, 11, 12, 10, 11, 12, 12, 11, 12, 14, 11, 12, 14, 11, 12, 15, 10, 12, 8, 10, 12, 10, 10, 12, 12, 10, 12, 14,
            9, 12, 15, 10, 13, 10, 10, 13, 12, 10, 13, 14, 9, 13, 15, 8, 10, 10, 9, 10, 10, 9, 10, 12, 10, 10, 12, 10, 11, 10,
            10, 12, 10, 11, 12, 12, 10, 13, 14, 10, 11, 12, 10, 11, 15, 11, 11, 14, 10, 12, 15, 10, 12, 10, 10, 12, 13, 10, 12, 15,
            10, 13, 10, 10, 13, 12, 10, 13, 14, 10, 13, 10, 10, 13, 12, 10, 13, 14, 10, 13, 10, 10, 13, 12, 10, 13, 14, 10, 13, 15,
            10, 13, 8, 10, 13, 10, 10, 13, 12, 10, 13, 15, 10, 13, 10, 10, 13, 12, 11, 13, 14, 11, 13, 10, 11, 13, 12, 11, 13, 14,
            16, 18, 10, 16, 19, 10, 16, 19, 12, 16, 19, 15, 17, 19, 10, 17, 19, 12, 17, 19, 14, 18, 19, 12, 18, 19, 14, 19, 19, 10,
            8, 11, 10, 10, 11, 12, 11, 13, 8, 11, 14, 10, 12, 14, 14, 15, 18, 18, 16, 18, 20, 17, 19, 12, 18, 19, 16, 19, 19, 15,
            16, 18, 20, 17, 19, 12, 12, 15, 20, 13, 15, 20, 14, 16, 10, 15, 17, 15, 15, 18, 18, 16, 18, 20, 17, 19, 12, 18, 19, 16,
            7, 9, 12,  7, 10, 15, 7, 11, 18, 7, 13, 20, 8, 12, 18, 8, 13, 20, 8, 14, 15, 9, 14, 12, 8, 12, 18, 8, 13, 20,
            8, 14, 15, 9, 14, 12, 10, 14, 10, 11, 14, 15, 9, 14, 20, 12, 15, 20, 13, 15, 20, 14, 16, 10, 15, 17, 15, 15, 18, 18,
        };
        var rows = new int[MAX_SIZE][];
        // Level 2 is i = 1: it reads t[3] to t[5] and becomes 61, 6, 9, 5.
        for (int i = 0; i < MAX_SIZE; i++)
            rows[i] = new[] { TIME, t[i * 3], t[i * 3 + 1], t[i * 3 + 2] };
        return rows;
    }
}
