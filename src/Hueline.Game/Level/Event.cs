using Hueline.Engine;

namespace Hueline.Game.Level;

/// <summary>Hooks the result panels' animations call: arm the interstitial, re-run the time-run unlock.</summary>
public sealed class Event : Component
{
    public WinLose winlose;

    public void CheckInter() => winlose.CheckInterAd();
    public void CheckTimerun() => winlose.UnlockTimerun();

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref winlose);
    }
}
