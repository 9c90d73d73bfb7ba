using Hueline.Game.Board;

namespace Hueline.Game.Timerun;

/// <summary>
/// The time run's sounds (wrong press, completed row, bomb, the run's end) and the sound
/// switch, the one both play scenes share.
/// </summary>
public sealed class TimerunSoundHandler : RoundSounds<TimerunSoundHandler>
{
}
