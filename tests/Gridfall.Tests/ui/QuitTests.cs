/*
 * Checks that quitting only raises the runtime's flag, while disposing the fixture writes unsaved
 * changes, by counting the store's flushes around both.
 */
namespace Gridfall.Tests;

public sealed class QuitTests
{
    private sealed class CountingStore : MemoryStore
    {
        public int Flushes { get; private set; }

        public override void Flush()
        {
            Flushes++;
            base.Flush();
        }
    }

    [Fact]
    public void Quit_asks_the_runtime_to_stop_and_shutting_down_writes_what_changed()
    {
        var store = new CountingStore();
        // Disposed by hand, not with using, because the shutdown is a step under test with
        // assertions after it.
        var game = new GameFixture(store: store);
        var quit = game.Build(() => new GameObject("quit").AddComponent<replay>());
        game.Host.Step();
        int before = store.Flushes;
        store.SetInt("money", 12);

        quit.quit();
        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(before, store.Flushes);
        game.Dispose();

        Assert.Equal(before + 1, store.Flushes);
        Assert.False(store.IsDirty);
    }
}
