using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Tests.Support;
using Hueline.Game.Scenes;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

[Collection("game")]
public class AdvertPacingTests
{
    // "trincount" before the scene opens (null: absent), after it has opened, advert due
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(6, 0, true)]
    [InlineData(int.MaxValue, 0, true)]
    public void Every_second_time_run_start_loads_an_advert_for_its_finish(int? before, int after, bool due)
    {
        using var g = new TestGame();
        var h = g.host;
        var ads = FakeAdvertising.Install();
        h.store.SetInt("trfirstopen", 1);
        if (before is int b) h.store.SetInt("trincount", b);
        h.LoadScene(SceneCatalog.Timerun);
        h.Step();
        Assert.Equal(after, h.store.GetInt("trincount"));
        Assert.Equal(after, TimeRunSetUp.trInterCount);
        // The scene's advert component takes the request in the same frame.
        Assert.False(InterAd.loadAd);
        Assert.Equal(due ? 1 : 0, ads.LoadsOf(AdKind.Interstitial));
        Assert.Equal(due, TimerunFinish.playTRad);
    }
}
