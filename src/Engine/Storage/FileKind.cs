using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>What a path names, following symbolic links: opening a FIFO to read it waits for a writer
/// forever, and a device can read without end, so the store looks before it opens.</summary>
internal static partial class FileKind
{
    public const string Missing = "missing";
    public const string Regular = "a regular file";

    // The runtime's own stat, whose result has the same layout on every Unix: two ints (flags, mode) first.
    private const int StatBufferBytes = 256;
    private const int TypeMask = 0xF000;

    /// <summary><see cref="Missing"/>, <see cref="Regular"/>, or what else it is ("a folder", "a FIFO", …).</summary>
    public static string Of(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return Missing;
        if (OperatingSystem.IsWindows()) return Regular;
        try
        {
            Span<int> status = stackalloc int[StatBufferBytes / sizeof(int)];
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return Missing;
            return (status[1] & TypeMask) switch
            {
                0x8000 => Regular,
                0x1000 => "a FIFO",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Regular;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref int status);
}
