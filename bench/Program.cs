namespace Gridfall.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "game")
        {
            GameBench.Run();
            return 0;
        }

        Console.WriteLine("usage: bench game");
        return 2;
    }
}
