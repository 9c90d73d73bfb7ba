using Hueline.Engine;
using Hueline.Game.Level;

namespace Hueline.Game.Shell;

/// <summary>Lets the ready-go animation tell the round controllers that the count-in may end.</summary>
public sealed class ReadyGoScript : Component
{
    public void SetIsOK()
    {
        GameManager.isOK = true;
        // The time-run board's twin flag joins here when that board exists.
    }
}
