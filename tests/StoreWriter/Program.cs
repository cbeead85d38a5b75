using Gridfall.Engine;

namespace Gridfall.StoreWriter;

/// <summary>
/// Saves generation after generation of a store into the folder given as the first argument, until killed.
/// Generation g sets "generation" = g and, for every k below <see cref="KeyCount"/>, "i{k}" = g and
/// "f{k}" = g + 0.5, so a reader can tell a complete version from a torn one.
/// </summary>
public static class Program
{
    public const int KeyCount = 200;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreWriter FOLDER");
            return 2;
        }

        var log = new Log();
        var store = new FileStore(args[0], log);
        int generation = store.GetInt("generation");
        Console.Out.WriteLine($"ready {generation}");
        Console.Out.Flush();
        while (true)
        {
            generation++;
            for (int k = 0; k < KeyCount; k++)
            {
                store.SetInt($"i{k}", generation);
                store.SetFloat($"f{k}", generation + 0.5f);
            }

            store.SetInt("generation", generation);
            store.Flush();
            if (store.WriteError is { } error)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
        }
    }
}
