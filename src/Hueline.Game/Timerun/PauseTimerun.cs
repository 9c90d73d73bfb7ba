using Hueline.Engine;
using Hueline.Game.Shell;
using Hueline.Game.Board;

namespace Hueline.Game.Timerun;

/// <summary>
/// The time run's pause: never over the finish panel, the fade or the explanation, and a focus
/// change opens it only once the explanation has been closed.
/// </summary>
public sealed class PauseTimerun : RoundPause
{
    public GameObject finishPanel;
    public GameObject retryPanel;

    protected override bool IsRoundRunning => TimerunGameManager.isGameOn;

    // A run that has just ended counts as finished before its panel is up: a pause key read in
    // the same frame as the last lost heart would otherwise open over the finish (PlayOrder).
    protected override bool IsGuarded() =>
        finishPanel.IsActiveSelf || TimerunFinish.isLose || fadePanel.IsActiveSelf || useBombsPanel.IsActiveSelf;

    protected override void RequestPause() => ClockTimerun.isPaused = true;

    protected override void HideOnLeaving() => retryPanel.SetActive(false);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (SaveKeys.timerunExplained.Has) OpenPause();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref finishPanel);
        map.Ref(ref retryPanel);
    }
}
