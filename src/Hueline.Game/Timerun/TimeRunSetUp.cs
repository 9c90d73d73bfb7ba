using Hueline.Game.Board;
using Hueline.Engine;
using Hueline.Game.Ads;
using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

/// <summary>
/// Counts time-run starts (and resumes after a pause) and, at every second one, asks for a
/// full-screen advert: loaded now, shown when this run's finish panel comes up.
/// </summary>
public sealed class TimeRunSetUp : Component
{
    public static int trInterCount;
    public const int INTER_TR_CYCLE = 2;

    protected override void Awake() => trInterCount = SaveKeys.timerunStarts.Get();

    protected override void Start()
    {
        IncrementInterCounter();
        if (AdvertPacing.Due(ref trInterCount, INTER_TR_CYCLE, SaveKeys.timerunStarts)) TimerunFinish.playTRad = true;
    }

    public static void IncrementInterCounter()
    {
        trInterCount = AdvertPacing.Counted(trInterCount, SaveKeys.timerunStarts);
    }
}
