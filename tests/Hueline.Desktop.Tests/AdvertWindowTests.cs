using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Engine.Services;
using Hueline.Game.Ads.House;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>A level won in a real window brings up the full-screen house advert, and a click closes it.</summary>
[Collection("window")]
public class AdvertWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-advert-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int Seed = 12;

    // Level 1 at the sixth level start: this round fetches an advert and its win panel shows it.
    private static void SeedStore(PreferenceStore store)
    {
        foreach (var (k, v) in new[] { ("policy", 1), ("first", 1), ("gamefirstopen", 1), ("thumb", 1), ("level", 1), ("bomb", 0), ("incount", 5) })
            store.SetInt(k, v);
    }

    /// <summary>
    /// The same run played headlessly: the rows come from the seed alone, so the presses that win it
    /// here win it in the window too. Gives the presses row by row, how long the count-in took, and
    /// where the colour buttons and the advert's close button are.
    /// </summary>
    private static (List<int[]> rows, float countIn, (float x, float y)[] colours, (float x, float y) close) Replay()
    {
        var d = Directory.CreateTempSubdirectory("hueline-advert-replay-").FullName;
        try
        {
            var host = HeadlessHost.Start(d, Seed, SceneCatalog.Register, SceneCatalog.GameAssembly);
            SeedStore(host.store);
            Platform.ads = new HouseAdvertising();
            // The window's road: policy, intro, menu, play, loading.
            host.LoadScene(SceneCatalog.First);
            Assert.True(host.StepUntil(() => host.activeScene == SceneCatalog.MainMenu, 10f));
            host.Step(30);
            Assert.True(host.Click("PlayButton"));
            Assert.True(host.StepUntil(() => host.activeScene == SceneCatalog.Game, 10f));
            double loadedAt = host.runtime.realTime;
            Assert.True(host.StepUntil(() => GameManager.isGameOn && GameManager.allowClick, 10f));
            float countIn = (float)(host.runtime.realTime - loadedAt);
            var colours = new (float, float)[5];
            for (int i = 0; i < 5; i++)
            {
                var b = host.Require(BoardParts.ColourButtonPath(i));
                colours[i] = (b.worldX + b.worldWidth / 2, b.worldY + b.worldHeight / 2);
            }
            var rows = new List<int[]>();
            while (GameManager.isGameOn)
            {
                var row = GameManager.mainRow;
                var codes = new int[row.Length];
                for (int i = 0; i < row.Length; i++)
                {
                    var tag = GameManager.mainRow[GameManager.colorPos].tag;
                    codes[i] = Array.IndexOf(Hueline.Game.Art.Palette.Tags, tag);
                    Assert.True(host.Click(BoardParts.ColourButtonPath(codes[i])));
                }
                rows.Add(codes);
                host.StepUntil(() => GameManager.allowClick && GameManager.mainRow != row || !GameManager.isGameOn, 2f);
            }
            var close = HouseAdScreen.Name + "/Screen/CloseButton";
            Assert.True(host.StepUntil(() => host.Find(close)?.activeInHierarchy == true, 10f), "the headless run showed no advert");
            var c = host.Require(close);
            return (rows, countIn, colours, (c.worldX + c.worldWidth / 2, c.worldY + c.worldHeight / 2));
        }
        finally { Directory.Delete(d, true); }
    }

    [DisplayFact]
    public void A_won_level_shows_the_interstitial_and_a_click_on_its_close_button_closes_it()
    {
        var (rows, countIn, colours, close) = Replay();
        var play = SceneLayout.Of(SceneCatalog.MainMenu, "PlayButton");
        var data = Path.Combine(dir, "data");
        SeedStore(new PreferenceStore(data, new LogSink()));

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", Seed.ToString() },
            new Dictionary<string, string> { [Window.WindowHost.TraceInputVariable] = "1" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu, 30000), game.Stderr); // the intro moves on by itself
        Thread.Sleep(500);
        driver.Click(play.centreX, play.centreY);
        Assert.True(driver.WaitForScene(SceneCatalog.Game, 15000), game.Stderr);
        Assert.True(game.WaitForLog("Interstitial ad loaded with response : ", 10000), game.Stderr);
        Thread.Sleep((int)(countIn * 1000) + 600);

        foreach (var row in rows)
        {
            foreach (var code in row)
            {
                driver.Click(colours[code].x, colours[code].y);
                Thread.Sleep(120); // the release is read where it happened, before the pointer moves on
            }
            Thread.Sleep(600); // the next row comes after a short delay
        }
        Assert.True(game.WaitForLog("Interstitial ad full screen content opened.", 15000),
            string.Join(" | ", rows.Select(r => string.Join(",", r))) + "\n" + game.Stderr);
        Thread.Sleep((int)(HouseAdScreen.CloseAfterSeconds * 1000) + 700);
        driver.Click(close.x, close.y);
        Assert.True(game.WaitForLog("Interstitial ad full screen content closed.", 5000), game.Stderr);
        Assert.True(game.WaitForLog("Destroying app open ad.", 5000), game.Stderr);
        Assert.Contains("\"level\": 2", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
