using Hueline.Engine;
using Hueline.Game.Board;

namespace Hueline.Game.Level;

/// <summary>
/// The level scene's pause: never over the level-end panels or the level's information panels;
/// going home also hides the level-end buttons.
/// </summary>
public sealed class Pause : RoundPause
{
    public GameObject nextPanel, retryPanel;
    public GameObject nextButtons, retryButtons;
    public GameObject thumbsPanel;

    protected override bool IsRoundRunning => GameManager.isGameOn;

    // A round that has just been won or lost counts as over before its panel is up: a pause key
    // read in the frame of the last needed square would otherwise open over the result (the
    // pause steps after the board and the level end: PlayOrder).
    protected override bool IsGuarded() =>
        WinLose.isWin || WinLose.isLose || nextPanel.IsActiveSelf || retryPanel.IsActiveSelf || fadePanel.IsActiveSelf
        || useBombsPanel.IsActiveSelf || thumbsPanel.IsActiveSelf;

    protected override void RequestPause() => ClockController.isPaused = true;

    protected override void HideOnLeaving()
    {
        nextButtons.SetActive(false);
        retryButtons.SetActive(false);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref nextPanel);
        map.Ref(ref retryPanel);
        map.Ref(ref nextButtons);
        map.Ref(ref retryButtons);
        map.Ref(ref thumbsPanel);
    }
}
