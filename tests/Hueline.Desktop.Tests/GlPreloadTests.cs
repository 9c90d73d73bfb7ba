using Hueline.Desktop.Window;

namespace Hueline.Desktop.Tests;

public class GlPreloadTests
{
    private static readonly string[] Maps =
    {
        "7f51df684000-7f51df7c4000 rw-s 00000000 00:2e 123 /root/.cache/mesa_shader_cache/index",
        "7f51e0000000-7f51e0010000 r--p 00000000 08:01 4242 /usr/lib64/libGLX_mesa.so.0.0.0",
        "7f51e1000000-7f51e1021000 rw-p 00000000 00:00 0 ",
        "7f51e2000000-7f51e2001000 r-xp 00000000 08:01 77 /opt/my dir/libX11-xcb.so.1.0.0",
        "7ffd1c000000-7ffd1c021000 rw-p 00000000 00:00 0 [stack]",
    };

    // Mesa's driver folder is "dri" beside its own library wherever the system keeps it, unless
    // LIBGL_DRIVERS_PATH names others; paths with spaces are read whole.
    [Theory]
    [InlineData(null, "/libGLX_mesa.so", "/usr/lib64/dri")]
    [InlineData("", "/libGLX_mesa.so", "/usr/lib64/dri")]
    [InlineData("/a/dri:/b/dri", "/libGLX_mesa.so", "/a/dri|/b/dri")]
    [InlineData(null, "/libGLX_nvidia.so", "")]
    public void Driver_folders_are_the_asked_ones_or_dri_beside_mesa(string driversPath, string mesaPart, string expected)
    {
        var folders = GlPreload.DriverFolders(driversPath, GlPreload.FindMapped(Maps, mesaPart));
        Assert.Equal(expected, string.Join('|', folders));
    }

    [Fact]
    public void A_mapped_library_is_found_by_its_path_and_only_in_the_path()
    {
        Assert.Equal("/opt/my dir/libX11-xcb.so.1.0.0", GlPreload.FindMapped(Maps, GlPreload.LastXLibrary));
        // The permissions and numbers before the path are no part of it.
        Assert.Null(GlPreload.FindMapped(Maps, "rw-p"));
        Assert.Null(GlPreload.FindMapped(Maps, "[stack]"));
    }
}
