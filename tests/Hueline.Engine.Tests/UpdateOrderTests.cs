using Hueline.Engine.Hosting;

namespace Hueline.Engine.Tests;

// A round in miniature: the board ends the round when it sees the clock's time-out, the clock
// raises it, the result shows what the board flagged. The declared order decides the races.
public static class MiniRound
{
    public static bool timedOut, lost, shown;
    public static List<string> steps = new();
}

public sealed class MiniBoard : Component
{
    protected override void Update()
    {
        MiniRound.steps.Add("board");
        if (MiniRound.timedOut) MiniRound.lost = true;
    }
}

public sealed class MiniClock : Component
{
    public int framesLeft = 2;
    public Action onStep;
    protected override void Update()
    {
        MiniRound.steps.Add("clock");
        onStep?.Invoke();
        if (--framesLeft == 0) MiniRound.timedOut = true;
    }
}

public sealed class MiniResult : Component
{
    public int frameShown = -1;
    protected override void Update()
    {
        MiniRound.steps.Add("result");
        if (MiniRound.lost && frameShown < 0) frameShown = MiniRound.steps.Count;
    }
}

public sealed class Bystander : Component
{
    protected override void Update() => MiniRound.steps.Add("bystander");
}

[Collection("run")]
public class UpdateOrderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-order-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    // The three creation orders a builder might use; the declared order is board, result, clock.
    public static IEnumerable<object[]> Builds => new[]
    {
        new object[] { "board result clock" },
        new object[] { "clock result board" },
        new object[] { "result clock board" },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Components_step_in_the_declared_order_whatever_order_they_were_added_in(string build)
    {
        var host = HeadlessHost.Start(dir, 1, rt =>
        {
            rt.DeclareUpdateOrder(typeof(MiniBoard), typeof(MiniResult), typeof(MiniClock));
            rt.RegisterScene("S", () =>
            {
                new GameObject("Before").AddComponent<Bystander>();
                var o = new GameObject("Logic");
                foreach (var part in build.Split(' '))
                {
                    if (part == "board") o.AddComponent<MiniBoard>();
                    else if (part == "result") o.AddComponent<MiniResult>();
                    else o.AddComponent<MiniClock>();
                }
                new GameObject("After").AddComponent<Bystander>();
            });
        }, typeof(MiniRound).Assembly);
        host.LoadScene("S");
        host.Step(3);

        // Undeclared components keep their creation order around the declared ones.
        Assert.Equal(new[] { "bystander", "board", "result", "clock", "bystander" }, MiniRound.steps.Take(5));
        // The time-out raised in the second frame is seen by the board in the third, and shown at once.
        Assert.True(MiniRound.lost);
        var result = host.Find("Logic").GetComponent<MiniResult>();
        Assert.Equal(13, result.frameShown);
        Assert.Equal(new[] { typeof(Bystander), typeof(MiniBoard), typeof(MiniResult), typeof(MiniClock), typeof(Bystander) },
            host.runtime.Updaters.Select(c => c.GetType()));
    }

    [Fact]
    public void A_component_added_during_the_step_waits_for_the_next_frame_and_then_takes_its_place()
    {
        var host = HeadlessHost.Start(dir, 1, rt =>
        {
            rt.DeclareUpdateOrder(typeof(MiniBoard), typeof(MiniResult), typeof(MiniClock));
            rt.RegisterScene("S", () =>
            {
                var clock = new GameObject("Logic").AddComponent<MiniClock>();
                clock.framesLeft = 100;
                clock.onStep = () => new GameObject("Late").AddComponent<MiniBoard>();
            });
        }, typeof(MiniRound).Assembly);
        host.LoadScene("S");
        Assert.Equal(new[] { "clock" }, MiniRound.steps); // the walk under way runs nothing twice
        MiniRound.steps.Clear();
        host.Find("Logic").GetComponent<MiniClock>().onStep = null;
        host.Step();
        Assert.Equal(new[] { "board", "clock" }, MiniRound.steps);
    }
}
