using System.Runtime.InteropServices;

namespace Quindle.App;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM (a service manager, <c>timeout</c>, <c>kill</c>) into a request to stop that
/// the frame loop sees before its next frame, so the game saves progress, stops its server and prints its summary
/// as on any other way out. A second signal while the game is still stopping ends the process the default way.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public ShutdownSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The signal that asked the game to stop ("SIGTERM"), or null while none has.</summary>
    public string? Received => _received;

    public bool StopRequested => _received is not null;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_received is not null)
        {
            return;
        }

        context.Cancel = true;
        _received = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
    }
}
