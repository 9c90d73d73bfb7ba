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
    /// here win it in the window too. Gives the presses row by row and where the colour buttons and
    /// the advert's close button are.
    /// </summary>
    private static (List<int[]> rows, (float x, float y)[] colours, (float x, float y) close) Replay()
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
            Assert.True(host.StepUntil(() => GameManager.isGameOn && GameManager.allowClick, 10f));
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
            return (rows, colours, (c.worldX + c.worldWidth / 2, c.worldY + c.worldHeight / 2));
        }
        finally { Directory.Delete(d, true); }
    }

    [DriverFact]
    public void A_won_level_shows_the_interstitial_and_a_click_on_its_close_button_closes_it()
    {
        var (rows, colours, close) = Replay();
        var play = SceneLayout.Of(SceneCatalog.MainMenu, "PlayButton");
        var data = Path.Combine(dir, "data");
        SeedStore(new PreferenceStore(data, new LogSink()));

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", Seed.ToString() });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr); // the intro moves on by itself
        driver.Press(play.centreX, play.centreY, "PlayButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);
        Assert.True(game.WaitForLog("Interstitial ad loaded with response : "), game.Stderr);

        foreach (var row in rows)
        {
            // Each press is seen by the game before the next, so none is lost to a slow frame; the
            // count-in's panel catches clicks, so the first press is tried until it is over.
            foreach (var code in row) driver.Press(colours[code].x, colours[code].y, "Colour" + (code + 1));
            // The next row comes after a quarter of a second; a press before it would be dropped unseen,
            // and a frame's step is capped at a third of a second: this leaves room for a slow frame or two.
            Thread.Sleep(900);
        }
        Assert.True(game.WaitForLog("Interstitial ad full screen content opened."),
            string.Join(" | ", rows.Select(r => string.Join(",", r))) + "\n" + game.Stderr);
        // The close button shows once the advert's wait is over; a click before it would open the advert itself.
        Thread.Sleep((int)(HouseAdScreen.CloseAfterSeconds * 1000) + 1500);
        driver.Press(close.x, close.y, "CloseButton");
        Assert.True(game.WaitForLog("Interstitial ad full screen content closed."), game.Stderr);
        Assert.True(game.WaitForLog("Destroying app open ad."), game.Stderr);
        Assert.Contains("\"level\": 2", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
