using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>What a gift card gives when its bar is full.</summary>
public enum GiftKind { Bombs, HeartRounds, HeartSlot, Timerun }

/// <summary>One card of the level gifts: its tag, its level, its gift, and its two save keys.</summary>
public sealed record GiftCard(string tag, int unlockLevel, GiftKind kind, int value)
{
    /// <summary>Set once the card's gift is taken (or, for the time-run card, dismissed).</summary>
    public FlagKey taken { get; } = new("got" + tag, "gift card " + tag + " was taken and is never shown again");

    /// <summary>The levels won since the card unlocked, as its bar shows them.</summary>
    public FloatKey bar { get; } = new(tag, 0f, "gift card " + tag + "'s bar: levels won towards its gift");
}

/// <summary>The level gifts' table, in level order.</summary>
public static class GiftCards
{
    /// <summary>Levels won after a card unlocks before its gift is ready.</summary>
    public const int LEVELS_TO_DO = 3;

    public static readonly GiftCard[] All =
    {
        new("l5", 5, GiftKind.Bombs, 3),
        new("l12", 12, GiftKind.Bombs, 5),
        new("l20", 20, GiftKind.Timerun, 0),
        new("l25", 25, GiftKind.HeartRounds, 3),
        new("l35", 35, GiftKind.Bombs, 5),
        new("l50", 50, GiftKind.HeartRounds, 5),
        new("l60", 60, GiftKind.Bombs, 8),
        new("l80", 80, GiftKind.HeartRounds, 8),
        new("l90", 90, GiftKind.Bombs, 10),
        new("l100", 100, GiftKind.HeartRounds, 10),
        new("l120", 120, GiftKind.Bombs, 15),
        new("l150", 150, GiftKind.HeartSlot, -1),
        new("l280", 280, GiftKind.HeartSlot, 0),
    };

    /// <summary>The time-run card: playing the run once takes it too.</summary>
    public static readonly GiftCard Timerun = Array.Find(All, c => c.kind == GiftKind.Timerun);
}
