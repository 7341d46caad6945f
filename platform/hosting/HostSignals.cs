using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Turns SIGTERM, SIGHUP and SIGINT into a request to quit through the engine, so that a terminal closing, a
/// service manager stopping the game or Ctrl+C all end it the way its own quit control does (components get their
/// quit call, saved data is written). The handler only records the signal; the host's loop notices it between
/// frames on the main thread. A second signal while the first is being handled ends the process the usual way, so
/// a quit that hangs can still be interrupted.
/// </summary>
public sealed class HostSignals : IDisposable
{
    private static readonly (PosixSignal Signal, int Number, string Name)[] Handled =
    [
        (PosixSignal.SIGTERM, 15, "SIGTERM"),
        (PosixSignal.SIGHUP, 1, "SIGHUP"),
        (PosixSignal.SIGINT, 2, "SIGINT"),
    ];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public HostSignals()
    {
        foreach (var (signal, _, _) in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the ones it has are still handled.
            }
        }
    }

    /// <summary>True once one of the signals has arrived.</summary>
    public bool QuitRequested => Volatile.Read(ref _received) != 0;

    /// <summary>The signal's name, e.g. "SIGTERM"; null before one has arrived.</summary>
    public string? SignalName
    {
        get
        {
            int number = Volatile.Read(ref _received);
            foreach (var (_, handledNumber, name) in Handled)
            {
                if (handledNumber == number) return name;
            }
            return null;
        }
    }

    /// <summary>The conventional exit status after the signal: 128 plus its number (143 for SIGTERM).</summary>
    public int ExitCode => 128 + Volatile.Read(ref _received);

    private void OnSignal(PosixSignalContext context)
    {
        int number = 0;
        foreach (var (signal, handledNumber, _) in Handled)
        {
            if (signal == context.Signal) number = handledNumber;
        }
        // Only the first is kept from its default action; later ones terminate as they would without us.
        if (Interlocked.CompareExchange(ref _received, number, 0) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
