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

        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);

        Console.WriteLine("usage: bench game | bench render [arena sizes...]");
        return 2;
    }
}
