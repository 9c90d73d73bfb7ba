using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;

namespace Hueline.Game.Tests;

/// <summary>A fresh application run of the game on its own temporary data folder.</summary>
public sealed class TestGame : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-game-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost host;

    public TestGame(int seed = 1)
    {
        host = HeadlessHost.Start(dir, seed, SceneCatalog.Register, SceneCatalog.GameAssembly);
    }

    /// <summary>Quits and starts the application again on the same data folder.</summary>
    public void Restart(int? seed = null) => host = host.Restart(seed);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }
}

/// <summary>Game tests share class-wide state, so they never run in parallel.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }
