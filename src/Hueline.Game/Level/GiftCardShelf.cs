using Hueline.Engine;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// The win panel's place for the gift cards. The cards are made when the panel is first shown,
/// after the win has stored the raised level, so each card reads the level it was won at.
/// </summary>
public sealed class GiftCardShelf : Component
{
    /// <summary>Cards shown at once, so the panel stays readable.</summary>
    public const int SHOWN = 3;

    public GiftCard[] cards = Array.Empty<GiftCard>();
    /// <summary>Builds one card on the shelf; set by the scene.</summary>
    public Action<GiftCard> makeCard;

    private bool made;

    protected override void OnEnable()
    {
        if (made) return;
        made = true;
        var chosen = Choose(cards, SaveKeys.level.Get(), c => c.taken.IsSet, c => c.bar.Get());
        for (int i = 0; i < chosen.Count; i++) makeCard(chosen[i]);
    }

    /// <summary>
    /// The cards not yet taken that the shelf shows: first those whose gift is ready at this win
    /// (a full card left untaken must come back, however far the player has gone past it), oldest
    /// first; then the ones whose levels are nearest the player's, nearest first, and of two as near
    /// the lower level, which the player has reached.
    /// </summary>
    public static List<GiftCard> Choose(GiftCard[] cards, int level, Func<GiftCard, bool> taken, Func<GiftCard, float> bar)
    {
        var open = new List<GiftCard>();
        var ready = new List<GiftCard>();
        foreach (var c in cards)
        {
            if (taken(c)) continue;
            if (ReadyAt(c, level, bar(c))) ready.Add(c);
            else open.Add(c);
        }
        ready.Sort((a, b) => a.unlockLevel.CompareTo(b.unlockLevel));
        open.Sort((a, b) =>
        {
            long da = Math.Abs((long)a.unlockLevel - level), db = Math.Abs((long)b.unlockLevel - level);
            return da != db ? da.CompareTo(db) : a.unlockLevel.CompareTo(b.unlockLevel);
        });
        ready.AddRange(open);
        if (ready.Count > SHOWN) ready.RemoveRange(SHOWN, ready.Count - SHOWN);
        return ready;
    }

    /// <summary>
    /// Whether the card's buttons show at this win: past its level it takes one step from what its
    /// bar can show (the bar holds its value within 0 and full, a broken value as none).
    /// </summary>
    public static bool ReadyAt(GiftCard c, int level, float storedBar)
    {
        if (level <= c.unlockLevel) return false;
        float shown = float.IsNaN(storedBar) ? 0f : Math.Clamp(storedBar, 0f, GiftCards.LEVELS_TO_DO);
        return (int)shown + 1 >= GiftCards.LEVELS_TO_DO;
    }
}
