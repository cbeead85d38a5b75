/*
 * Round-trips an InputState through its byte snapshot and checks that bad bytes are refused. Busy
 * fills a state by reflection, so the tests follow the properties and keys that InputState and Key
 * declare. The refusal test starts from those same valid bytes and spoils one float at a time.
 */
using System.Reflection;

namespace Gridfall.Engine.Tests;

public sealed class InputSnapshotTests
{
    /// <summary>Sets every public member of the snapshot to a value unlike a fresh one's: a member added later is caught here.</summary>
    private static InputState Busy()
    {
        var input = new InputState();
        foreach (var property in typeof(InputState).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanWrite) continue;
            object value = property.PropertyType switch
            {
                var t when t == typeof(bool) => true,
                var t when t == typeof(Vector2) => new Vector2(0.75f, -0.5f),
                var t when t == typeof(float) => 0.25f,
                var t when t == typeof(int) => 3,
                var t => throw new Xunit.Sdk.XunitException($"InputState.{property.Name} is a {t.Name}: give it a value here and a place in the snapshot"),
            };
            property.SetValue(input, value);
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            // Even-numbered keys are held and odd ones tapped, so both kinds of key state must
            // survive the copy.
            if ((int)key % 2 == 0) input.SetKey(key, true);
            else input.Tap(key);
        }

        return input;
    }

    [Fact]
    public void A_snapshot_read_back_gives_the_same_input_in_every_member()
    {
        var written = Busy();
        var bytes = new byte[InputState.SnapshotSize];
        written.WriteSnapshot(bytes);
        var read = new InputState();

        Assert.True(read.ReadSnapshot(bytes));

        // Unlike the loop in Busy, this one also compares properties without a setter.
        foreach (var property in typeof(InputState).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.True(Equals(property.GetValue(written), property.GetValue(read)), $"{property.Name} did not survive the snapshot");
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            Assert.Equal((written.IsDown(key), written.WasPressed(key)), (read.IsDown(key), read.WasPressed(key)));
        }

        // Writing the copy out again catches a difference that shows in the bytes but in no public
        // member.
        var again = new byte[InputState.SnapshotSize];
        read.WriteSnapshot(again);
        Assert.Equal(bytes, again);
    }

    [Theory]
    [InlineData("a pointer that is not a number", 0, float.NaN)]
    [InlineData("a stick beyond any range", 8, float.PositiveInfinity)]
    [InlineData("a pointer far off any canvas", 4, 1e9f)]
    public void Bytes_no_game_could_have_written_are_refused_and_change_nothing(string what, int at, float value)
    {
        var bytes = new byte[InputState.SnapshotSize];
        Busy().WriteSnapshot(bytes);
        // Overwrites four bytes at the given offset: 0 and 4 fall in the pointer, 8 in the stick.
        // The rest of the snapshot stays valid, so this value alone causes the refusal.
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        var input = new InputState { Pointer = new Vector2(1, 2) };

        Assert.False(input.ReadSnapshot(bytes), what);
        // The snapshot's pointer differs from (1, 2), so a read that stored it before refusing
        // would show here.
        Assert.Equal(new Vector2(1, 2), input.Pointer);
        Assert.False(input.ReadSnapshot(bytes.AsSpan(1)), "a short snapshot");
    }
}
