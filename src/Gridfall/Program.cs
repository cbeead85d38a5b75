namespace Gridfall;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        using var runtime = new Runtime(new RuntimeOptions());
        runtime.Scenes.Register("empty", () => { });
        runtime.Scenes.LoadNow("empty");
        new HeadlessHost(runtime).Step(60);
        return 0;
    }
}
