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
        var chosen = Choose(cards, SaveKeys.level.Get(), c => c.taken.IsSet);
        for (int i = 0; i < chosen.Count; i++) makeCard(chosen[i]);
    }

    /// <summary>
    /// The cards not yet taken whose levels are nearest the player's, nearest first; of two as near,
    /// the lower level, which the player has reached, comes first.
    /// </summary>
    public static List<GiftCard> Choose(GiftCard[] cards, int level, Func<GiftCard, bool> taken)
    {
        var open = new List<GiftCard>();
        foreach (var c in cards)
            if (!taken(c)) open.Add(c);
        open.Sort((a, b) =>
        {
            long da = Math.Abs((long)a.unlockLevel - level), db = Math.Abs((long)b.unlockLevel - level);
            return da != db ? da.CompareTo(db) : a.unlockLevel.CompareTo(b.unlockLevel);
        });
        if (open.Count > SHOWN) open.RemoveRange(SHOWN, open.Count - SHOWN);
        return open;
    }
}
