namespace Hueline.Game.Timerun;

/// <summary>
/// How hard time-run rows are at each score: the row length bounds and the colour shares. Some
/// bands change only the lengths or only the shares; the rows below already carry the rest over
/// from the band before, so each row is complete on its own.
/// </summary>
public static class TimerunBands
{
    public readonly record struct Band(int squareMIN, int squareMAX, int redPer, int bluePer, int yellowPer, int greenPer);

    // Highest score of the band, then its values. In the first two bands red, blue and yellow
    // already make 100, so green is never drawn there.
    private static readonly (int upTo, Band band)[] bands =
    {
        (2, new Band(7, 10, 47, 47, 6, 0)),
        (5, new Band(10, 13, 45, 45, 10, 0)),
        (10, new Band(10, 14, 44, 44, 10, 2)),
        (15, new Band(11, 14, 42, 42, 14, 2)),
        (20, new Band(12, 15, 40, 40, 16, 2)),
        (25, new Band(13, 15, 40, 40, 16, 2)),
        (30, new Band(13, 16, 36, 36, 24, 2)),
        (38, new Band(14, 15, 35, 35, 30, 2)),
        (40, new Band(14, 15, 35, 35, 18, 10)),
        (45, new Band(11, 15, 35, 35, 28, 2)),
        (55, new Band(12, 16, 33, 33, 28, 6)),
        (60, new Band(12, 16, 5, 5, 60, 30)),
        (70, new Band(13, 16, 5, 5, 50, 40)),
        (80, new Band(13, 17, 25, 25, 25, 20)),
        (95, new Band(13, 18, 15, 15, 37, 15)),
        (110, new Band(14, 18, 15, 15, 37, 15)),
        (125, new Band(14, 18, 43, 40, 5, 2)),
        (150, new Band(15, 18, 10, 15, 25, 2)),
        (165, new Band(15, 18, 15, 10, 35, 2)),
        (180, new Band(15, 19, 15, 10, 35, 2)),
        (200, new Band(15, 19, 30, 30, 25, 2)),
        (205, new Band(16, 19, 30, 30, 25, 2)),
        (225, new Band(14, 18, 20, 30, 30, 2)),
        (230, new Band(17, 19, 20, 30, 30, 2)),
        (240, new Band(12, 18, 25, 25, 25, 2)),
        (270, new Band(13, 18, 25, 25, 25, 2)),
        (300, new Band(15, 18, 25, 25, 25, 2)),
        (330, new Band(16, 18, 25, 25, 25, 2)),
        (int.MaxValue, new Band(16, 19, 25, 25, 25, 2)),
    };

    /// <summary>The band in force at a score.</summary>
    public static Band At(int score)
    {
        for (int i = 0; i < bands.Length; i++)
            if (score <= bands[i].upTo) return bands[i].band;
        return bands[^1].band;
    }
}
