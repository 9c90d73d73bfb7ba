using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests.Support;

/// <summary>
/// Where a scene puts its objects, read from the game's own builder run headlessly, so the window
/// tests follow the layout when a scene changes rather than hard-coding its numbers.
/// </summary>
public static class SceneLayout
{
    public readonly record struct Placed(float x, float y, float width, float height, Hueline.Engine.Ui.Color textColor)
    {
        public float centreX => x + width / 2;
        public float centreY => y + height / 2;
    }

    public static Placed Of(string scene, string objectName)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-layout-").FullName;
        try
        {
            var host = HeadlessHost.Start(dir, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.LoadScene(scene);
            host.Step(2);
            var o = host.Require(objectName);
            var text = o.GetComponentInChildren<Hueline.Engine.Ui.Text>();
            return new Placed(o.worldX, o.worldY, o.worldWidth, o.worldHeight, text?.color ?? default);
        }
        finally { Directory.Delete(dir, true); }
    }
}
