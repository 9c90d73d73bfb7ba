using Hueline.Desktop.Window;

namespace Hueline.Desktop.Tests;

public class WindowBoundsTests
{
    [Theory]
    // requested w, h on a monitor of w, h -> window w, h
    [InlineData(540, 960, 1280, 1024, 540, 960)]        // fits: unchanged
    [InlineData(900, 960, 1280, 1024, 900, 960)]
    [InlineData(16384, 16384, 1280, 1024, 960, 960)]    // scaled down whole, to the usable height
    [InlineData(1080, 1920, 1280, 1024, 540, 960)]      // a 9:16 request stays 9:16
    [InlineData(4000, 1000, 1920, 1080, 1896, 474)]     // to the usable width
    [InlineData(90, 90, 1280, 1024, 180, 320)]          // raised to the minimum, each side
    [InlineData(100, 5000, 1280, 1024, 180, 960)]       // scaled down, then the thin side raised
    [InlineData(90, 90, 0, 0, 180, 320)]                // no monitor known: the minimum only
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]
    [InlineData(540, 960, 160, 240, 180, 320)]          // a monitor below the minimum: the minimum wins
    public void A_request_is_held_within_the_usable_area_and_the_minimum(int rw, int rh, int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowBounds.Bound((rw, rh), mw, mh));
    }

    [Fact]
    public void The_usable_area_leaves_room_for_panels_and_borders_on_large_monitors_too()
    {
        Assert.Equal((1264, 960), WindowBounds.Usable(1280, 1024));
        Assert.Equal((3792, 2025), WindowBounds.Usable(3840, 2160));
    }
}
