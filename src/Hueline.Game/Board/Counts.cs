using Hueline.Game.Shell;

namespace Hueline.Game.Board;

/// <summary>Arithmetic for the stored counts (bombs, gift hearts, advert counters).</summary>
public static class Counts
{
    /// <summary>
    /// A count plus an amount, held within 0 and int.MaxValue: a stock at the top of the range
    /// stays full rather than wrapping round to a negative one, which would read as empty.
    /// </summary>
    public static int Plus(int count, int amount) => (int)Math.Clamp((long)count + amount, 0, int.MaxValue);

    /// <summary>The stored bomb stock; one stored below zero counts as empty.</summary>
    public static int StoredBombs() => Math.Max(0, SaveKeys.bombs.Get());
}
