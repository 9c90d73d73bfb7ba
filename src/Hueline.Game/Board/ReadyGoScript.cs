using Hueline.Engine;
using Hueline.Game.Level;
using Hueline.Game.Timerun;

namespace Hueline.Game.Board;

/// <summary>Lets the ready-go animation tell the round controllers that the count-in may end.</summary>
public sealed class ReadyGoScript : Component
{
    public void SetIsOK()
    {
        // Only one play scene is up at a time; raising both twins' flags is harmless.
        GameManager.isOK = true;
        TimerunGameManager.isOK = true;
    }
}
