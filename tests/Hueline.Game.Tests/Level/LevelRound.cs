using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Game.Tests.Level;

/// <summary>Helpers that drive a level round the way a player does: through clicks on the scene.</summary>
public static class LevelRound
{
    /// <summary>A store with the one-time panels already closed, at a level and bomb stock.</summary>
    public static void Seed(HeadlessHost host, int level, int bombs = 5)
    {
        host.store.SetInt("gamefirstopen", 1);
        host.store.SetInt("thumb", 1);
        host.store.SetInt("level", level);
        host.store.SetInt("bomb", bombs);
    }

    /// <summary>Loads the level scene and steps through the count-in until play runs.</summary>
    public static void StartPlaying(HeadlessHost host)
    {
        host.LoadScene(SceneCatalog.Game);
        Assert.True(host.StepUntil(() => GameManager.isGameOn, 5f), "the count-in did not end");
        host.Step();
    }

    /// <summary>The colour button's path for a colour code.</summary>
    public static string ButtonFor(int code) => "ColourButtons/Colour" + (code + 1);

    public static int CodeOf(GameObject square)
    {
        for (int i = 0; i < Art.Palette.Tags.Length; i++) if (Art.Palette.Tags[i] == square.tag) return i;
        return -1;
    }

    /// <summary>The code of the square the board waits for now.</summary>
    public static int NextCode() => CodeOf(GameManager.mainRow[GameManager.colorPos]);

    /// <summary>Clicks the right colour for the next square.</summary>
    public static bool PressRight(HeadlessHost host) => host.Click(ButtonFor(NextCode()));

    public static bool PressWrong(HeadlessHost host) => host.Click(ButtonFor((NextCode() + 1) % 5));

    /// <summary>Answers every square of the row on the board, then waits for the next one.</summary>
    public static void CompleteRow(HeadlessHost host)
    {
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++) Assert.True(PressRight(host));
        host.StepUntil(() => GameManager.allowClick && GameManager.mainRow != row || !GameManager.isGameOn, 1f);
    }

    /// <summary>Plays a level to its win by clicks and returns the platform fake that saw it.</summary>
    public static FakePlatform Win(HeadlessHost host, int level)
    {
        Seed(host, level);
        StartPlaying(host);
        var fake = FakePlatform.Install();
        while (GameManager.isGameOn) CompleteRow(host);
        host.Step();
        Assert.True(host.Find("WinPanel").IsActiveSelf);
        return fake;
    }

    public static string TextOf(HeadlessHost host, string path) => host.Get<Text>(path).text;
}

/// <summary>Counts the impacts and events the game asks the platform for.</summary>
public sealed class FakePlatform : Hueline.Engine.Services.IHaptics, Hueline.Engine.Services.IAnalytics
{
    public int light, medium;
    public readonly List<string> events = new();
    public void LightImpact() => light++;
    public void MediumImpact() => medium++;
    public void LogEvent(string name) => events.Add(name);

    public static FakePlatform Install()
    {
        var f = new FakePlatform();
        Hueline.Engine.Services.Platform.haptics = f;
        Hueline.Engine.Services.Platform.analytics = f;
        return f;
    }
}
