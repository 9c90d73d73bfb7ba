/*
 * Checks that restarting a headless host gives static fields their starting values again while
 * saved preferences stay. Each test starts a host with this test assembly, changes static fields
 * of the types declared here, calls Restart and compares them with their initial values. The
 * generic base covers static fields that exist once per closed type.
 */
using Hueline.Engine.Hosting;

namespace Hueline.Engine.Tests;

public static class RunWide
{
    public static int counter = 6;
    public static bool flag;
    public static List<int> queue = new() { 1 };
    /// <summary>
    /// Never changed by the test; the restart must leave its four values as they are.
    /// </summary>
    public static readonly int[] table = { 61, 5, 7, 5 };
}

/// <summary>A self-typed base: each closed type keeps its own class-wide fields.</summary>
public abstract class Twin<TSelf> where TSelf : Twin<TSelf>
{
    /// <summary>
    /// Code may write LeftTwin.isOn, but the field belongs to Twin&lt;LeftTwin&gt;. A reset that
    /// looked only at fields declared on LeftTwin itself would miss it.
    /// </summary>
    public static bool isOn;
    public static int rows = 4;
    public static List<string> queue = new();
}

public sealed class LeftTwin : Twin<LeftTwin> { }
/// <summary>
/// Has a field of its own besides the inherited ones, so both levels of one type are covered.
/// </summary>
public sealed class RightTwin : Twin<RightTwin> { public static int own = 2; }

public class FreshRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-fresh-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void A_fresh_run_puts_class_wide_fields_back_but_keeps_the_save_file()
    {
        var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () => { }), typeof(RunWide).Assembly);
        host.LoadScene("S");
        RunWide.counter = 99;
        RunWide.flag = true;
        // Changes the list in place, so putting back the old reference would not be enough; the
        // contents must return to the single 1.
        RunWide.queue.Add(2);
        Prefs.SetInt("level", 12);
        Time.timeScale = 0f;

        var again = host.Restart();
        Assert.Equal(6, RunWide.counter);
        Assert.False(RunWide.flag);
        Assert.Equal(new[] { 1 }, RunWide.queue);
        Assert.Equal(new[] { 61, 5, 7, 5 }, RunWide.table);
        // Read through the new host's store, which works on the same folder, so the value went
        // through the save file.
        Assert.Equal(12, again.store.GetInt("level"));
        Assert.Equal(1f, again.runtime.timeScale);
        // The restart installs a new runtime as the current one; the old host still holds its own.
        Assert.NotSame(host.runtime, Runtime.Current);
    }

    [Fact]
    public void A_fresh_run_puts_back_the_class_wide_fields_of_closed_generic_bases_one_set_per_closed_type()
    {
        var host = HeadlessHost.Start(dir, 1, rt => rt.RegisterScene("S", () => { }), typeof(RunWide).Assembly);
        LeftTwin.isOn = true;
        LeftTwin.rows = 2;
        LeftTwin.queue.Add("left");
        RightTwin.own = 9;
        Assert.False(RightTwin.isOn); // the two closed types never share a field
        Assert.Equal(4, RightTwin.rows);

        host.Restart();
        Assert.False(LeftTwin.isOn);
        Assert.Equal(4, LeftTwin.rows);
        Assert.Empty(LeftTwin.queue);
        Assert.Equal(2, RightTwin.own);
    }
}
