using System.Runtime.InteropServices;

namespace Gridfall;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM ask the run to stop instead of killing it, so a long run still prints its
/// report (with its seed) and saves; the exit code is then the shell's usual 128 + the signal's number. A
/// second signal ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _exitCode;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Without the signal the default handling stands: the process ends.
            }
        }
    }

    /// <summary>Raised once, on the signal's thread, when the first signal arrives.</summary>
    public event Action? Received;

    /// <summary>The exit code the signal calls for, or null while none has arrived.</summary>
    public int? ExitCode => Volatile.Read(ref _exitCode) is var code and not 0 ? code : null;

    private void OnSignal(PosixSignalContext context)
    {
        int code = context.Signal == PosixSignal.SIGINT ? InterruptExitCode : TerminateExitCode;
        if (Interlocked.CompareExchange(ref _exitCode, code, 0) != 0) return;
        context.Cancel = true;
        Received?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
