using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>Entry points of the system's GL library that raylib does not expose (0 where it is not found).</summary>
internal static class GlLibrary
{
    private static readonly nint Handle = Load();

    public static nint Find(string name) =>
        Handle != 0 && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : 0;

    private static nint Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }
}
