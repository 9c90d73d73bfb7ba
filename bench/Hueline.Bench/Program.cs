namespace Hueline.Bench;

/// <summary>Prints the figures; none of them is asserted. Run in Release: dotnet run -c Release --project bench/Hueline.Bench</summary>
public static class Program
{
    // One line per figure; each figure is a file of its own.
    private static readonly IFigure[] Figures =
    {
        new FirstFrameFigure(),
        new FontCheckFigure(),
        new ConsentSceneLoadFigure(),
        new OversizedWindowFigure(),
        new SteadyFrameAllocationFigure(),
        new AdvertFrameFigure(),
        new HeadlessFrameRateFigure(),
        new StoreSetFigure(),
        new GiftShelfFigure(),
        new FocusRingFigure(),
        new LevelRoundFigure(),
        new TimerunRoundFigure(),
        new ReplayFigure(),
        new MemoryOverRoundsFigure(),
        new WindowMemoryFigure(),
        new SoundAfterSilenceFigure(),
        new SceneCoresFigure(),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == SceneHost.Mode)
            return SceneHost.Run(args[1], double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        foreach (var f in Figures)
        {
            if (args.Length > 0 && !args.Contains(f.Name, StringComparer.OrdinalIgnoreCase)) continue;
            Console.Write(f.Name.PadRight(24));
            Console.Out.Flush();
            try { Console.WriteLine(f.Run()); }
            catch (Exception e) { Console.WriteLine("failed: " + e.Message); }
        }
        return 0;
    }
}

/// <summary>One measured figure: runs and returns the line to print, with its target where it has one.</summary>
public interface IFigure
{
    string Name { get; }
    string Run();
}

/// <summary>Whole level rounds played by the headless autoplayer; prints several lines of its own.</summary>
public sealed class LevelRoundFigure : IFigure
{
    public string Name => "level-rounds";
    public string Run()
    {
        Console.WriteLine();
        LevelRoundFigures.Run();
        return "";
    }
}

/// <summary>Time runs played by the headless autoplayer, with and without misses; prints several lines.</summary>
public sealed class TimerunRoundFigure : IFigure
{
    public string Name => "timerun-rounds";
    public string Run()
    {
        Console.WriteLine();
        TimerunRoundFigures.Run();
        return "";
    }
}
