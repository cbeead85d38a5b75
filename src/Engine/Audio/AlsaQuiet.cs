using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// Stops ALSA printing its own error lines to standard error (a machine without a sound card gets a
/// screenful while the device is looked for); the audio output says what matters in one log line.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        s_installed = true;
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing will print either.
        }
    }

    // ALSA's handler is variadic; it reads none of its arguments, so the fixed ones are all it declares.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
