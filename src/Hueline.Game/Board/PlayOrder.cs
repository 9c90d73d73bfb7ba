using Hueline.Game.Level;
using Hueline.Game.Timerun;

namespace Hueline.Game.Board;

/// <summary>
/// The order in which a play scene's components take their per-frame step, earliest first. The
/// runtime honours it whatever order a scene builder adds them in; the same-frame races of a
/// round are decided here, and comments about them point at this table.
/// </summary>
public static class PlayOrder
{
    public static readonly Type[] Phases =
    {
        // The board: the meter, then a time-out the clock raised in an earlier frame (RowEnded).
        typeof(RowBoard),
        // The round's end: a win or loss the board flagged this frame becomes the panel this frame.
        typeof(WinLose),
        typeof(TimerunFinish),
        // The back key asks for a pause; the clock below may carry it out in the same frame.
        typeof(RoundPause),
        // The clock: counts down, raises the time-out for the board's next step, carries out a pause.
        typeof(RoundClock),
        // The bomb stock's empty look follows the blasts of this frame.
        typeof(BombStock),
    };
}
