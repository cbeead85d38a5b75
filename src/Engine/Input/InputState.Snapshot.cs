using System.Buffers.Binary;
using System.Numerics;

namespace Gridfall.Engine;

/// <remarks>
/// The whole snapshot as bytes, for recording a frame's input and handing it back in a replay. Everything a
/// frame reads from this class must be in it: a member added here goes into <see cref="WriteSnapshot"/>,
/// <see cref="ReadSnapshot"/> and <see cref="SnapshotLayout"/> (a test sets every public member and checks the
/// round trip).
/// </remarks>
public sealed partial class InputState
{
    private const int FixedBytes = 4 * 4 + 1;
    // Far beyond any canvas or stick value, yet finite: a recorded value past it was never written by a game.
    private const float PointerLimit = 1e6f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>Bytes of one snapshot: pointer, stick, the pointer and gamepad flags, then two bits a key (held, pressed).</summary>
    public static int SnapshotSize { get; } = FixedBytes + (Keys.Length * 2 + 7) / 8;

    /// <summary>Names what a snapshot holds, in order: snapshots of another layout cannot be read back.</summary>
    public static string SnapshotLayout { get; } = "pointer,stick,flags:down,pressed,released,moved,gamepad;keys:" + string.Join(',', Keys.Select(k => k.ToString()));

    /// <summary>Writes the snapshot into <paramref name="into"/> (<see cref="SnapshotSize"/> bytes); allocates nothing.</summary>
    public void WriteSnapshot(Span<byte> into)
    {
        into = into[..SnapshotSize];
        into.Clear();
        BinaryPrimitives.WriteSingleLittleEndian(into, Pointer.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], Pointer.Y);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], Stick.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[12..], Stick.Y);
        into[16] = (byte)((PointerDown ? 1 : 0) | (PointerPressed ? 2 : 0) | (PointerReleased ? 4 : 0) | (PointerMoved ? 8 : 0) | (GamepadConnected ? 16 : 0));
        for (int k = 0; k < Keys.Length; k++)
        {
            if (_down[k]) SetBit(into, 2 * k);
            if (_pressed[k]) SetBit(into, 2 * k + 1);
        }
    }

    /// <summary>
    /// Replaces this frame's input with a snapshot. False, and nothing changed, when the bytes cannot be one
    /// (wrong length, a value out of range, a bit no key owns).
    /// </summary>
    public bool ReadSnapshot(ReadOnlySpan<byte> from)
    {
        if (!IsValidSnapshot(from)) return false;
        Pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(from), BinaryPrimitives.ReadSingleLittleEndian(from[4..]));
        Stick = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(from[8..]), BinaryPrimitives.ReadSingleLittleEndian(from[12..]));
        PointerDown = (from[16] & 1) != 0;
        PointerPressed = (from[16] & 2) != 0;
        PointerReleased = (from[16] & 4) != 0;
        PointerMoved = (from[16] & 8) != 0;
        GamepadConnected = (from[16] & 16) != 0;
        for (int k = 0; k < Keys.Length; k++)
        {
            _down[k] = GetBit(from, 2 * k);
            _pressed[k] = GetBit(from, 2 * k + 1);
        }

        return true;
    }

    /// <summary>The bytes are a snapshot this layout could have written.</summary>
    public static bool IsValidSnapshot(ReadOnlySpan<byte> from)
    {
        if (from.Length != SnapshotSize || from[16] > 31) return false;
        if (!InRange(BinaryPrimitives.ReadSingleLittleEndian(from), PointerLimit)) return false;
        if (!InRange(BinaryPrimitives.ReadSingleLittleEndian(from[4..]), PointerLimit)) return false;
        if (!InRange(BinaryPrimitives.ReadSingleLittleEndian(from[8..]), PointerLimit)) return false;
        if (!InRange(BinaryPrimitives.ReadSingleLittleEndian(from[12..]), PointerLimit)) return false;
        for (int bit = Keys.Length * 2; bit < (SnapshotSize - FixedBytes) * 8; bit++)
        {
            if (GetBit(from, bit)) return false;
        }

        return true;
    }

    private static bool InRange(float v, float limit) => float.IsFinite(v) && MathF.Abs(v) <= limit;

    private static void SetBit(Span<byte> bytes, int bit) => bytes[FixedBytes + bit / 8] |= (byte)(1 << (bit % 8));

    private static bool GetBit(ReadOnlySpan<byte> bytes, int bit) => (bytes[FixedBytes + bit / 8] & (1 << (bit % 8))) != 0;
}
