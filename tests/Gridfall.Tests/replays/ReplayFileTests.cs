/*
 * Checks that the replay format gives back what was written and turns damaged input into a
 * ReplayRejectedException with a telling reason. Sample builds a small valid replay and Good is
 * its file; Flip changes one byte, while Payload, Forge and Pack open a file, alter its inside and
 * close it again under a true checksum. That second way is needed to reach the checks behind the
 * checksum. Payload, Pack and FrameCountAt each repeat part of the byte layout, so a change of
 * format must be carried into them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Gridfall.Tests;

public class ReplayFileTests
{
    /// <summary>
    /// The default of 30 frames is relied on by the damage cases, which name frame 30 and cut
    /// arrays at 29. Inputs is one flat buffer, with frame i starting at i times SnapshotSize. The
    /// key and pointer vary from frame to frame, so snapshots that were mixed up would show in the
    /// round trip.
    /// </summary>
    private static Replay Sample(Func<Replay, Replay>? change = null, int frames = 30)
    {
        var inputs = new byte[frames * InputState.SnapshotSize];
        var input = new InputState();
        for (int i = 0; i < frames; i++)
        {
            input.ClearEdges();
            input.SetKey(Key.Left, i % 7 < 3);
            input.Pointer = new Vector2(i, 2 * i);
            input.WriteSnapshot(inputs.AsSpan(i * InputState.SnapshotSize));
        }

        var replay = new Replay
        {
            GameVersion = Replay.CurrentVersion,
            RecordedUtc = new DateTime(2026, 12, 24, 4, 0, 0, DateTimeKind.Utc),
            Start = new ReplayStart
            {
                Seed = 5,
                Mark = new RuntimeMark(120, 2, 2, 1, 0.01, 40),
                Ints = [new("money", 150)],
                Floats = [new("volume", 5f)],
            },
            Result = new ReplayResult { Score = 12, Deaths = 2, Money = 50, GameOver = true, EndedBy = "game over" },
            Deltas = Enumerable.Repeat(1.0 / 60, frames).ToArray(),
            Inputs = inputs,
            Events = [new ReplayEvent(3, ReplayEventKind.VideoAd, (byte)AdsNotice.Finish, (int)ShowResult.Finished, "rewardedVideo")],
        };
        return change is null ? replay : change(replay);
    }

    /// <summary>The file's payload, inflated.</summary>
    private static byte[] Payload(byte[] file)
    {
        // The compressed data starts at byte 50: 8 bytes of signature, 2 of format, 4 of inflated
        // size, 4 of compressed size and 32 of SHA-256.
        using var z = new ZLibStream(new MemoryStream(file, 50, file.Length - 50), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        return raw.ToArray();
    }

    /// <summary>A file around <paramref name="raw"/> with a true checksum, as a forger would write it.</summary>
    private static byte[] Pack(byte[] raw, int? claimed = null, ushort format = ReplayFile.FormatVersion)
    {
        var compressed = new MemoryStream();
        // The compressor must be closed before the length is read, since its last bytes are
        // written only then; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var file = new MemoryStream();
        file.Write("GFREPLAY"u8);
        Span<byte> head = stackalloc byte[10];
        BinaryPrimitives.WriteUInt16LittleEndian(head, format);
        // The claimed size can differ from the real one, which lets a case lie about it while
        // everything else stays true.
        BinaryPrimitives.WriteInt32LittleEndian(head[2..], claimed ?? raw.Length);
        BinaryPrimitives.WriteInt32LittleEndian(head[6..], (int)compressed.Length);
        file.Write(head);
        // The hash covers the compressed bytes only, so a forged format or size leaves it valid.
        file.Write(SHA256.HashData(compressed.ToArray()));
        compressed.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>
    /// Builds a fresh array at each use, so a case that alters its copy cannot affect another.
    /// </summary>
    private static byte[] Good => ReplayFile.Write(Sample());

    /// <summary>
    /// Each case holds a description, a function that builds the file when the test runs, and a
    /// part of the expected message. Byte 20 lies in the checksum, which fills bytes 18 to 49.
    /// Messages count frames from 1, so a bad delta at index 5 is reported at frame 6, while events
    /// count from 0, so frame 30 is the first one past a replay of 30. Canvas holds two floats a
    /// frame: after 29 good pairs, the NaN falls in frame 30.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged() => new()
    {
        { "empty", () => [], "not a Gridfall replay" },
        { "another kind of file", () => "{\"money\": 5}"u8.ToArray(), "not a Gridfall replay" },
        { "cut inside the header", () => Good[..20], "truncated" },
        { "cut in the middle", () => Good[..(Good.Length / 2)], "truncated" },
        { "a byte flipped in the data", () => Flip(Good, Good.Length - 12), "corrupted" },
        { "a byte flipped in the checksum", () => Flip(Good, 20), "corrupted" },
        { "another format", () => Pack(Payload(Good), format: 9), "format 9" },
        { "another game version", () => ReplayFile.Write(Sample(r => r with { GameVersion = "0.0.1-old" })), "another version of the game (0.0.1-old)" },
        { "a size claimed past the bound", () => Pack(Payload(Good), claimed: int.MaxValue), "claims a size beyond" },
        { "a size claimed short", () => Pack(Payload(Good), claimed: Payload(Good).Length - 10), "more than it claims" },
        { "a size claimed long", () => Pack(Payload(Good), claimed: Payload(Good).Length + 10), "truncated" },
        { "more frames claimed than held", () => ReplayFile.Write(Sample(r => r with { Inputs = r.Inputs[..(3 * InputState.SnapshotSize)] })), "does not match its contents" },
        { "a frame count past the bound", () => Pack(Forge(Payload(Good), FrameCountAt(), ReplayFile.MaxFrames + 1)), "beyond what a replay can hold" },
        { "an event count past the bound", () => Pack(Forge(Payload(Good), FrameCountAt() + 4, int.MaxValue)), "beyond what a replay can hold" },
        { "a negative frame time", () => ReplayFile.Write(Sample(r => r with { Deltas = [.. r.Deltas[..5], -0.016, .. r.Deltas[6..]] })), "impossible frame time at frame 6" },
        { "a NaN frame time", () => ReplayFile.Write(Sample(r => r with { Deltas = [double.NaN, .. r.Deltas[1..]] })), "impossible frame time at frame 1" },
        { "an absurd frame time", () => ReplayFile.Write(Sample(r => r with { Deltas = [.. r.Deltas[..29], 3600] })), "impossible frame time at frame 30" },
        { "input no game could have seen", () => ReplayFile.Write(Sample(r => r with { Inputs = BadPointer(r.Inputs) })), "input no game could have seen at frame 1" },
        { "a window no game could have had", () => ReplayFile.Write(Sample(r => r with { Canvas = [.. Enumerable.Repeat(720f, 2 * 29), float.NaN, 720f] })), "a window no game could have had at frame 30" },
        { "an event after the last frame", () => ReplayFile.Write(Sample(r => r with { Events = [new ReplayEvent(30, ReplayEventKind.Online, 0, 1, "")] })), "platform events" },
        { "an impossible arena", () => ReplayFile.Write(Sample(r => r with { Start = r.Start with { Arena = 10 } })), "arena size" },
        { "a start too far into its generator", () => ReplayFile.Write(Sample(r => r with { Start = r.Start with { Mark = r.Start.Mark with { RandomDraws = long.MaxValue } } })), "start lies beyond" },
        { "bytes after the end", () => Pack([.. Payload(Good), 0]), "more than it claims" },
        { "bytes after the compressed data", () => [.. Good, 1, 2, 3], "more than it claims" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_rejected_with_its_reason(string damage, Func<byte[]> file, string reason)
    {
        var e = Assert.Throws<ReplayRejectedException>(() => ReplayFile.Read(file()));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{damage}: {e.Message}");
    }

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var written = Sample();
        var read = ReplayFile.Read(ReplayFile.Write(written));
        // The lists are emptied on both sides here and compared on their own below, because record
        // equality would compare them by reference and not by content.
        Assert.Equal(written.Start with { Ints = [], Floats = [] }, read.Start with { Ints = [], Floats = [] });
        Assert.Equal(written.Start.Ints, read.Start.Ints);
        Assert.Equal(written.Start.Floats, read.Start.Floats);
        Assert.Equal(written.Result, read.Result);
        Assert.Equal(written.Deltas, read.Deltas);
        Assert.Equal(written.Inputs, read.Inputs);
        Assert.Equal(written.Events, read.Events);
        Assert.Equal(written.RecordedUtc, read.RecordedUtc);
    }

    /// <summary>
    /// Tries each length from 0 to one byte short, then a change at each position, header included.
    /// Assert.Fail throws another type of exception, so the catch does not swallow it, and any
    /// other exception from the reader fails the test too.
    /// </summary>
    [Fact]
    public void Every_cut_and_every_flipped_byte_is_rejected_and_nothing_else_escapes()
    {
        var good = Good;
        for (int n = 0; n < good.Length; n++) Assert.Throws<ReplayRejectedException>(() => ReplayFile.Read(good.AsSpan(0, n)));
        for (int at = 0; at < good.Length; at++)
        {
            var flipped = Flip(good, at);
            try
            {
                ReplayFile.Read(flipped);
                Assert.Fail($"a flip at byte {at} of {good.Length} went unnoticed");
            }
            catch (ReplayRejectedException)
            {
            }
        }
    }

    /// <summary>
    /// A failed file access must arrive as the same exception type as a damaged file, so callers
    /// need to catch only one.
    /// </summary>
    [Fact]
    public void A_missing_file_is_rejected_with_its_reason()
    {
        var e = Assert.Throws<ReplayRejectedException>(() => ReplayFile.Read(Path.Combine(Path.GetTempPath(), "no-such-replay" + ReplayFile.Extension)));
        Assert.StartsWith("the replay could not be read", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on a copy. The mask is not zero, so the byte changes whatever its value was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Overwrites the first four bytes of the first snapshot, which is why the rejection names
    /// frame 1.
    /// </summary>
    private static byte[] BadPointer(byte[] inputs)
    {
        var copy = (byte[])inputs.Clone();
        BinaryPrimitives.WriteSingleLittleEndian(copy, float.NaN);
        return copy;
    }

    /// <summary>Where the frame count sits in the sample's payload: just before the deltas and inputs and events that end it.</summary>
    private static int FrameCountAt()
    {
        var sample = Sample();
        var raw = Payload(ReplayFile.Write(sample));
        // Counts back from the end. A frame takes 8 bytes of delta, its snapshot and 8 bytes for
        // two canvas floats; an event takes 11 bytes plus its text, here 11 + 13 = 24. The 8 bytes
        // before that are two counts, frames first and events 4 bytes later.
        int tail = sample.FrameCount * (8 + InputState.SnapshotSize + 8) + sample.Events.Sum(e => 4 + 1 + 1 + 4 + 1 + e.Text.Length);
        return raw.Length - tail - 8;
    }

    /// <summary>
    /// Replaces one four-byte integer in a copy of the payload; Pack must then wrap it again, or
    /// the checksum would reject it first.
    /// </summary>
    private static byte[] Forge(byte[] raw, int at, int value)
    {
        var copy = (byte[])raw.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
