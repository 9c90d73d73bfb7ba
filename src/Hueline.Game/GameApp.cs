using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Game;

/// <summary>Starts the game on a run: registers its scenes and opens the first one.</summary>
public static class GameApp
{
    public static void Boot(Runtime rt, string firstScene = null)
    {
        SceneCatalog.Register(rt);
        rt.LoadScene(firstScene ?? SceneCatalog.First);
    }
}
