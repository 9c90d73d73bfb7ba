using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

/// <summary>
/// The time run's sounds (wrong press, completed row, bomb, the run's end) and its own sound
/// switch, class-wide like the level scene's.
/// </summary>
public sealed class TimerunSoundHandler : RoundSounds<TimerunSoundHandler>
{
}
