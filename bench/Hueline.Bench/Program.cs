namespace Hueline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("No figures yet.");
        return 0;
    }
}
