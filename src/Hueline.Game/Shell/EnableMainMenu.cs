using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Game.Shell;

/// <summary>Leaves the intro for the main menu.</summary>
public sealed class EnableMainMenu : Component
{
    public void EnableMainMenuScene() => Engine.Scenes.Load(SceneCatalog.MainMenu);
}
