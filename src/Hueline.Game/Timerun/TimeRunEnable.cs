using Hueline.Engine;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

/// <summary>The menu's time-run button: off to the loading screen, which then builds the time run.</summary>
public sealed class TimeRunEnable : Component
{
    public void ControlTRbutton()
    {
        LoadingScript.sceneValue = false;
        Engine.Scenes.Load(SceneCatalog.Loading);
    }
}
