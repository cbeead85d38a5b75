/*
 * Kills a child process while it saves and checks that the store it leaves can be read as one
 * whole version. Each round starts the writer on the same folder, waits for its ready line, lets
 * it run for a few milliseconds, kills it and opens the store here. The generation found is
 * carried to the next round, whose writer must announce that number. All keys are compared with
 * the generation, so a mix of two saves shows up as a mismatch.
 */
using System.Diagnostics;
using Writer = Gridfall.StoreWriter.Program;

namespace Gridfall.Engine.Tests;

/// <summary>
/// A process killed at a random moment while it saves leaves a file that holds one complete version:
/// the one it was replacing or the one it was writing, never a mix or a torn file.
/// </summary>
public sealed class StorageCrashTests
{
    private const int Rounds = 12;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task KilledWhileSaving_LeavesAPreviousOrNewCompleteVersion()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the delays, from 1 to 59 ms, but where in a save the kill lands
        // still varies with the machine.
        var random = new System.Random(20240611);
        int lastSeen = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using (var child = StartWriter(folder.Path))
            {
                try
                {
                    string? ready = await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout);
                    Assert.Equal($"ready {lastSeen}", ready);
                    // Waiting on the child is the random moment; if it ends by itself, it failed.
                    if (child.WaitForExit(random.Next(1, 60))) Assert.Fail($"the writer stopped: {child.StandardError.ReadToEnd()}");
                }
                finally
                {
                    // In a finally block so that a failed check does not leave a writer running in
                    // the folder.
                    child.Kill(entireProcessTree: true);
                }

                // Kill does not wait for the process to end, so the store is opened only after the
                // exit is confirmed.
                Assert.True(child.WaitForExit(ChildTimeout));
            }

            using var log = new Log { ToStandardError = false };
            var store = new FileStore(folder.Path, log);
            Assert.Empty(log.Lines);
            int generation = store.GetInt("generation");
            Assert.True(generation >= lastSeen, $"round {round}: generation went back from {lastSeen} to {generation}");
            for (int k = 0; k < Writer.KeyCount; k++)
            {
                // A missing key reads as -1, which cannot match, because the generation is never
                // below zero here.
                Assert.Equal(generation, store.GetInt($"i{k}", -1));
                Assert.Equal(generation + 0.5f, store.GetFloat($"f{k}", -1));
            }

            lastSeen = generation;
        }

        // Keeps the test from passing when no round got as far as a save.
        Assert.True(lastSeen > 0, "no version was ever saved");
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    private static Process StartWriter(string folder)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        // The arguments go as a list, so a folder path with spaces needs no quoting. Redirected
        // output requires UseShellExecute to be off.
        var info = new ProcessStartInfo(DotnetHost(), [writer, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer");
    }

    /// <summary>
    /// Prefers the dotnet that runs this process, then a non-empty DOTNET_HOST_PATH, then whichever
    /// dotnet the search path gives.
    /// </summary>
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
