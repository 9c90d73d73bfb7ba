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

    /// <summary>
    /// The centre of an object once the same steps are taken headlessly: the scene's own layout, so
    /// the clicks follow the scenes when they change.
    /// </summary>
    public static (float x, float y) CentreAfter(string scene, Action<HeadlessHost> steps, string path)
    {
        var d = Directory.CreateTempSubdirectory("hueline-layout-").FullName;
        try
        {
            var host = HeadlessHost.Start(d, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.LoadScene(scene);
            steps?.Invoke(host);
            host.Step(2);
            var o = host.Require(path);
            Assert.True(o.activeInHierarchy, $"{path} is not shown in {scene}");
            return (o.worldX + o.worldWidth / 2, o.worldY + o.worldHeight / 2);
        }
        finally { Directory.Delete(d, true); }
    }
}
