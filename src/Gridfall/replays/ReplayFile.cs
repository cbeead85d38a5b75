/*
 * Turns a recorded game into the bytes of a replay file and back, refusing bytes that are damaged
 * or implausible. Write serialises through WritePayload, compresses the result and puts a fixed
 * preamble in front. Reading works from the outside in: the path overload loads the file, the span
 * overload checks preamble and checksum, Inflate unpacks, and ReadPayload takes the fields one by
 * one from a PayloadReader, whose position moves with each call. The payload carries no field
 * names or tags, so WritePayload and ReadPayload must agree on type and order throughout.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Gridfall.Replays;

/// <summary>A replay file that cannot be played, with the reason in words a player can act on.</summary>
public sealed class ReplayRejectedException(string message) : Exception(message);

/// <summary>
/// The replay file: an 8-byte mark, the format version, the payload's length, the compressed length and the
/// SHA-256 of the compressed bytes, then the payload compressed with zlib. The payload holds the game's version, the input layout, the start, the result, the
/// frames (all deltas, then all input snapshots, then the canvas sizes: columns compress better than rows)
/// and the events.
/// </summary>
/// <remarks>
/// Reading trusts nothing the file claims: the file, the payload and every count have a bound checked before
/// anything is allocated for them, decompression stops at the claimed length, and each frame time and input
/// must be one a game could have run on. A file that fails any check is rejected with
/// <see cref="ReplayRejectedException"/>; nothing else escapes.
/// </remarks>
public static class ReplayFile
{
    /// <summary>
    /// Compared for equality on reading, so raising it makes files written under the earlier number
    /// unreadable here.
    /// </summary>
    public const ushort FormatVersion = 1;
    /// <summary>
    /// ReplayLibrary builds file names with this, and its name pattern spells the same text out
    /// literally, so the two have to change together.
    /// </summary>
    public const string Extension = ".gfreplay";

    /// <summary>Far above an hour of play at 60 frames a second, compressed.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>
    /// Bound on the inflated payload, 100,663,296 bytes. It also keeps the sizes computed from a
    /// checked frame count within an int.
    /// </summary>
    public const int MaxPayloadBytes = 96 << 20;

    /// <summary>Three hours at 60 frames a second, or ten minutes at a thousand.</summary>
    public const int MaxFrames = 648_000;

    /// <summary>
    /// Applied to the claimed count before the first event is read; the list still grows only as
    /// events really arrive.
    /// </summary>
    public const int MaxEvents = 200_000;

    /// <summary>
    /// Applies to the saved integers and the saved floats separately, so a start may hold this many
    /// of each.
    /// </summary>
    public const int MaxStoreEntries = 4096;

    /// <summary>
    /// Counted in characters; the reader allows four UTF-8 bytes for each, so the default limit on
    /// a text is 1024 bytes.
    /// </summary>
    public const int MaxText = 256;

    /// <summary>Canvas units along a side: the reference canvas stretched over the widest window there is, and more.</summary>
    public const float MaxCanvas = 100_000;

    /// <summary>Random draws made before the game began; skipping them must stay quick.</summary>
    public const long MaxDrawsBefore = 400_000_000;

    private static readonly byte[] Magic = "GFREPLAY"u8.ToArray();
    /// <summary>
    /// Mark, format, payload length, compressed length and SHA-256, 50 bytes in all. The fields
    /// therefore start at 0, 8, 10, 14 and 18, offsets the reader uses as plain numbers, and the
    /// compressed data starts at 50.
    /// </summary>
    private const int PreambleBytes = 8 + 2 + 4 + 4 + 32;

    public static byte[] Write(Replay replay)
    {
        var payload = new MemoryStream();
        // leaveOpen matters: disposing the writer flushes it, but the stream's Length is still
        // needed afterwards and would throw on a closed stream.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) WritePayload(w, replay);
        // GetBuffer avoids a copy but usually returns more than was written, so it is cut to the
        // stream's length.
        var raw = payload.GetBuffer().AsSpan(0, (int)payload.Length);

        var compressed = new MemoryStream();
        // The compressor has to be disposed before the compressed length or hash is taken, because
        // disposal writes the last block and the trailer.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var file = new MemoryStream();
        file.Write(Magic);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(FormatVersion);
            w.Write(raw.Length);
            w.Write((int)compressed.Length);
            w.Write(SHA256.HashData(compressed.GetBuffer().AsSpan(0, (int)compressed.Length)));
        }

        compressed.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>Reads a replay file; a missing, unreadable or bad file is a <see cref="ReplayRejectedException"/>.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            // Length is checked before the array is allocated. The rejection thrown here passes
            // the filter below untouched, as it derives directly from Exception; a file that
            // shrinks during reading raises EndOfStreamException, an IOException, and is
            // converted.
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxFileBytes) throw new ReplayRejectedException($"the replay is {stream.Length / (1 << 20)} MB, larger than any replay can be");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRejectedException($"the replay could not be read: {e.Message}");
        }

        return Read(bytes);
    }

    public static Replay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw new ReplayRejectedException("the replay is larger than any replay can be");
        // Tested before the preamble's length, so a short foreign file is called no replay, while
        // 20 bytes that begin with the mark are called truncated.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic)) throw new ReplayRejectedException("this is not a Gridfall replay");
        if (file.Length < PreambleBytes) throw new ReplayRejectedException("the replay is truncated");
        ushort format = BitConverter.ToUInt16(file[8..]);
        // Comes before the remaining fields are read, since their offsets and meaning hold only
        // for this format.
        if (format != FormatVersion) throw new ReplayRejectedException($"the replay was written in format {format} by another version of the game; this one reads format {FormatVersion}");
        int length = BitConverter.ToInt32(file[10..]);
        if (length < 0 || length > MaxPayloadBytes) throw new ReplayRejectedException("the replay's header claims a size beyond what a replay can hold");
        int packed = BitConverter.ToInt32(file[14..]);
        if (packed < 0 || packed > MaxFileBytes) throw new ReplayRejectedException("the replay's header claims a size beyond what a replay can hold");
        // The compressed data must fill the rest of the file exactly. In a 150-byte file 100 bytes
        // follow the preamble: a claim of 120 means truncated, a claim of 80 means surplus.
        if (file.Length - PreambleBytes < packed) throw new ReplayRejectedException("the replay is truncated");
        if (file.Length - PreambleBytes > packed) throw new ReplayRejectedException("the replay's header does not match its contents: there is more than it claims");
        var hash = file.Slice(18, 32).ToArray();

        // The checksum covers the compressed bytes as written: a flip the inflater would not notice (in the
        // padding of the last block, in zlib's own trailer) is damage all the same.
        var compressed = file[PreambleBytes..];
        if (!SHA256.HashData(compressed).AsSpan().SequenceEqual(hash)) throw new ReplayRejectedException("the replay is corrupted: its contents do not match their checksum");
        var raw = Inflate(compressed.ToArray(), length);
        try
        {
            // PayloadReader signals a read past the end with EndOfStreamException, which is
            // translated below so that callers meet one exception type.
            return ReadPayload(new PayloadReader(raw));
        }
        catch (EndOfStreamException)
        {
            throw new ReplayRejectedException("the replay's header does not match its contents: it ends too soon");
        }
    }

    /// <summary>Inflates exactly <paramref name="length"/> bytes, never more: a longer or shorter stream is rejected.</summary>
    private static byte[] Inflate(byte[] compressed, int length)
    {
        // The buffer grows with what actually inflates, so a small file claiming a huge payload costs nothing.
        var raw = new MemoryStream(Math.Min(length, 1 << 20));
        var chunk = new byte[64 * 1024];
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            while (raw.Length < length)
            {
                // Asks for no more than is still missing. For a length of 100,000 the first
                // request is 65,536 bytes and, if it was filled, the second 34,464; a shorter read
                // just means another round.
                int n = z.Read(chunk, 0, (int)Math.Min(chunk.Length, length - raw.Length));
                if (n == 0) throw new ReplayRejectedException("the replay is truncated");
                raw.Write(chunk, 0, n);
            }

            // With the claimed length reached, one more byte is requested; getting it proves the
            // stream is longer. This also covers a claimed length of zero, where the loop never
            // runs.
            if (z.Read(chunk, 0, 1) != 0) throw new ReplayRejectedException("the replay's header does not match its contents: there is more than it claims");
        }
        catch (InvalidDataException)
        {
            throw new ReplayRejectedException("the replay is corrupted: its compressed data cannot be read");
        }

        // PayloadReader takes the array's length as the payload's length, so spare capacity must
        // not go along. Up to 1 MiB the capacity was set to the exact length and the buffer is
        // handed over without a copy.
        return raw.Length == raw.Capacity ? raw.GetBuffer() : raw.ToArray();
    }

    private static void WritePayload(BinaryWriter w, Replay replay)
    {
        w.Write(replay.GameVersion);
        w.Write(InputState.SnapshotLayout);
        // Only the ticks are stored and the reader labels them UTC, so RecordedUtc must already be
        // in UTC.
        w.Write(replay.RecordedUtc.Ticks);

        var s = replay.Start;
        w.Write(s.Seed);
        w.Write(s.Mark.Frame);
        w.Write(s.Mark.ScaledTime);
        w.Write(s.Mark.UnscaledTime);
        w.Write(s.Mark.TimeScale);
        w.Write(s.Mark.PhysicsBacklog);
        w.Write(s.Mark.RandomDraws);
        w.Write(s.Arena);
        w.Write(s.StartScore);
        w.Write(s.Autopilot);
        w.Write(s.FirstMoveWait);
        w.Write(s.LiveInput);
        w.Write(s.AdsOn);
        w.Write(s.AdOutcome);
        w.Write(s.GameId);
        w.Write(s.StartOnFirstMove);
        w.Write(s.ScreenShake);
        w.Write(s.ColorAssist);
        w.Write(s.Loaded);
        w.Write(s.DeathsBefore);
        w.Write(s.Ints.Count);
        foreach (var (key, value) in s.Ints)
        {
            w.Write(key);
            w.Write(value);
        }

        w.Write(s.Floats.Count);
        foreach (var (key, value) in s.Floats)
        {
            w.Write(key);
            w.Write(value);
        }

        var r = replay.Result;
        w.Write(r.Score);
        w.Write(r.Deaths);
        w.Write(r.Money);
        w.Write(r.GameOver);
        w.Write(r.EndedBy);

        // Both counts precede the columns so the reader can weigh the frame count against the
        // bytes left before allocating. Inputs is written without a length of its own and must
        // hold exactly FrameCount snapshots.
        w.Write(replay.FrameCount);
        w.Write(replay.Events.Count);
        foreach (double d in replay.Deltas) w.Write(d);
        w.Write(replay.Inputs);
        for (int i = 0; i < replay.FrameCount; i++)
        {
            // Going through CanvasOf writes the reference size for each frame when Canvas is
            // empty, so a replay with frames comes back with Canvas filled.
            var size = replay.CanvasOf(i);
            w.Write(size.X);
            w.Write(size.Y);
        }
        foreach (var e in replay.Events)
        {
            w.Write(e.Frame);
            w.Write((byte)e.Kind);
            w.Write(e.Code);
            w.Write(e.Value);
            w.Write(e.Text);
        }
    }

    private static Replay ReadPayload(PayloadReader r)
    {
        string version = r.Text();
        // The version text must match exactly, and is checked first because what follows is only
        // meaningful to the same game.
        if (version != Replay.CurrentVersion) throw new ReplayRejectedException($"the replay was recorded by another version of the game ({version}); this is {Replay.CurrentVersion}");
        // The layout text gets four times the usual limit, 4096 bytes instead of 1024.
        string layout = r.Text(4 * MaxText);
        if (layout != InputState.SnapshotLayout) throw new ReplayRejectedException("the replay records input in another layout, from another version of the game");
        long ticks = r.Int64();
        // The DateTime constructor at the end throws outside this range, and that exception would
        // not be a rejection.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Forged("its date");

        int seed = r.Int32();
        // C# evaluates arguments from left to right, so the reads happen in the order WritePayload
        // wrote them. The combined declarations and the key and value pairs below rely on the same
        // rule.
        var mark = new RuntimeMark(r.Int64(), r.Double(), r.Double(), r.Single(), r.Double(), r.Int64());
        if (mark.Frame < 0 || mark.RandomDraws < 0 || mark.RandomDraws > MaxDrawsBefore) throw new ReplayRejectedException("the replay's start lies beyond what a replay can hold");
        if (!Finite(mark.ScaledTime) || !Finite(mark.UnscaledTime) || mark.ScaledTime < 0 || mark.UnscaledTime < 0) throw Forged("its start time");
        if (!float.IsFinite(mark.TimeScale) || mark.TimeScale < 0 || !Finite(mark.PhysicsBacklog) || mark.PhysicsBacklog < 0 || mark.PhysicsBacklog > 1) throw Forged("its start time");
        int arena = r.Int32();
        // Only odd sizes pass: 9 is accepted, 8 is not.
        if (arena is < 1 or > LaunchOptions.MaxArena || arena % 2 == 0) throw Forged("its arena size");
        int startScore = r.Int32();
        if (startScore < 0) throw Forged("its starting score");
        bool autopilot = r.Bool(), firstMoveWait = r.Bool(), liveInput = r.Bool(), adsOn = r.Bool();
        string outcome = r.Text(), gameId = r.Text();
        bool firstMove = r.Bool(), shake = r.Bool(), assist = r.Bool(), loaded = r.Bool();
        int deathsBefore = r.Int32();
        int count = r.Count(MaxStoreEntries, "saved values");
        var ints = new List<KeyValuePair<string, int>>(count);
        for (int i = 0; i < count; i++) ints.Add(new(r.Text(), r.Int32()));
        count = r.Count(MaxStoreEntries, "saved values");
        var floats = new List<KeyValuePair<string, float>>(count);
        for (int i = 0; i < count; i++) floats.Add(new(r.Text(), r.Single()));

        var result = new ReplayResult { Score = r.Int32(), Deaths = r.Int32(), Money = r.Int32(), GameOver = r.Bool(), EndedBy = r.Text() };
        if (result.Score < 0 || result.Deaths < 0) throw Forged("its result");

        int frames = r.Count(MaxFrames, "frames");
        int events = r.Count(MaxEvents, "events");
        // Bytes per frame: 8 for the delta, the snapshot, and 8 for two canvas floats. The product
        // is taken as a long so that a large count cannot overflow.
        long frameBytes = (long)frames * (8 + InputState.SnapshotSize + 8);
        // More bytes than this may remain, because the events follow the frames; fewer means the
        // count is false.
        if (frameBytes > r.Left) throw Forged("its frame count");

        var deltas = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            double d = r.Double();
            if (!Finite(d) || d < 0 || d > FrameClock.MaxDelta) throw new ReplayRejectedException($"the replay has an impossible frame time at frame {i + 1}: {d}");
            deltas[i] = d;
        }

        // The multiplication fits an int because the check above showed the whole frame block lies
        // within the payload.
        var inputs = r.Bytes(frames * InputState.SnapshotSize);
        for (int i = 0; i < frames; i++)
        {
            if (!InputState.IsValidSnapshot(inputs.AsSpan(i * InputState.SnapshotSize, InputState.SnapshotSize)))
                throw new ReplayRejectedException($"the replay has input no game could have seen at frame {i + 1}");
        }

        var canvas = new float[2 * frames];
        for (int i = 0; i < canvas.Length; i++)
        {
            // Widths and heights alternate, so i / 2 is the frame: value 7 is the height of frame
            // index 3, reported as frame 4.
            float v = r.Single();
            if (!float.IsFinite(v) || v < 1 || v > MaxCanvas) throw new ReplayRejectedException($"the replay has a window no game could have had at frame {i / 2 + 1}");
            canvas[i] = v;
        }

        // Events vary in size, so their count is not weighed against the bytes left. The list
        // starts at 1024 at most, and a false count runs into the end of the payload.
        var list = new List<ReplayEvent>(Math.Min(events, 1024));
        int lastFrame = 0;
        for (int i = 0; i < events; i++)
        {
            var e = new ReplayEvent(r.Int32(), (ReplayEventKind)r.Byte(), r.Byte(), r.Int32(), r.Text());
            // Frames may repeat but not go back: 3, 3, 5 passes, 5, 3 does not. Starting from 0
            // also excludes negative frames. Online is the highest kind accepted, so a kind added
            // after it needs this test changed.
            if (e.Frame < lastFrame || e.Frame >= frames || e.Kind > ReplayEventKind.Online) throw Forged("its platform events");
            lastFrame = e.Frame;
            list.Add(e);
        }

        if (r.Left != 0) throw new ReplayRejectedException("the replay's header does not match its contents: there is more than it claims");
        return new Replay
        {
            GameVersion = version,
            RecordedUtc = new DateTime(ticks, DateTimeKind.Utc),
            Start = new ReplayStart
            {
                Seed = seed,
                Mark = mark,
                Arena = arena,
                StartScore = startScore,
                Autopilot = autopilot,
                FirstMoveWait = firstMoveWait,
                LiveInput = liveInput,
                AdsOn = adsOn,
                AdOutcome = outcome,
                GameId = gameId,
                StartOnFirstMove = firstMove,
                ScreenShake = shake,
                ColorAssist = assist,
                Loaded = loaded,
                DeathsBefore = deathsBefore,
                Ints = ints,
                Floats = floats,
            },
            Result = result,
            Deltas = deltas,
            Inputs = inputs,
            Canvas = canvas,
            Events = list,
        };
    }

    private static bool Finite(double v) => double.IsFinite(v);

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites say throw themselves and can use
    /// it inside a switch expression.
    /// </summary>
    private static ReplayRejectedException Forged(string what) => new($"the replay's header does not match its contents: {what} cannot be right");

    /// <summary>Reads the payload with every length checked against what is left, so nothing it claims is allocated unchecked.</summary>
    private sealed class PayloadReader(byte[] bytes)
    {
        private int _at;

        public long Left => bytes.Length - _at;

        private ReadOnlySpan<byte> Take(int n)
        {
            // The position moves only after this check, so it never passes the end and Left never
            // becomes negative.
            if (n < 0 || n > Left) throw new EndOfStreamException();
            var span = bytes.AsSpan(_at, n);
            _at += n;
            return span;
        }

        public byte Byte() => Take(1)[0];

        /// <summary>
        /// Accepts only the two values BinaryWriter produces for a bool; a byte of 2 is a
        /// rejection, not true.
        /// </summary>
        public bool Bool() => Byte() switch
        {
            0 => false,
            1 => true,
            _ => throw Forged("a flag"),
        };

        public int Int32() => BitConverter.ToInt32(Take(4));

        public long Int64() => BitConverter.ToInt64(Take(8));

        public float Single() => BitConverter.ToSingle(Take(4));

        public double Double() => BitConverter.ToDouble(Take(8));

        public byte[] Bytes(int n) => Take(n).ToArray();

        public int Count(int max, string what)
        {
            int n = Int32();
            if (n < 0 || n > max) throw new ReplayRejectedException($"the replay claims {n} {what}, beyond what a replay can hold");
            return n;
        }

        /// <summary>A string as <see cref="BinaryWriter"/> writes it: a 7-bit encoded length, then UTF-8.</summary>
        public string Text(int max = MaxText)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Five bytes, at shifts 0 to 28, are enough for an int; a sixth is refused.
                if (shift > 28) throw Forged("a text");
                byte b = Byte();
                // Low seven bits come first and the high bit means more follow: 0xAC 0x02 gives 44
                // + (2 << 7) = 300.
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }

            // The fifth byte can reach the sign bit, hence the test for a negative length.
            if (length < 0 || length > max * 4) throw Forged("a text");
            try
            {
                // The second argument makes invalid UTF-8 throw instead of turning into
                // replacement characters, so damaged text is rejected.
                return new UTF8Encoding(false, true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw Forged("a text");
            }
        }
    }
}
