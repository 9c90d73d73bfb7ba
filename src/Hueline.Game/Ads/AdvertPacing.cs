using Hueline.Game.Board;
using Hueline.Game.Shell;

namespace Hueline.Game.Ads;

/// <summary>Full-screen adverts paced by a stored count of round starts, the same way in both modes.</summary>
public static class AdvertPacing
{
    /// <summary>One more start, stored at once; a count at the top of the range stays there (and so is due) rather than wrapping.</summary>
    public static int Counted(int counter, IntKey key)
    {
        counter = Counts.Plus(counter, 1);
        key.Set(counter);
        return counter;
    }

    /// <summary>
    /// True when the count has reached its cycle: the count starts again and the advert loads now,
    /// to be shown when this round's result comes up.
    /// </summary>
    public static bool Due(ref int counter, int cycle, IntKey key)
    {
        if (counter < cycle) return false;
        counter = 0;
        key.Set(0);
        InterAd.loadAd = true;
        return true;
    }
}
