namespace Quindle.App;

/// <summary>Counts exceptions that escape every handler while a run lasts; stops counting when disposed.</summary>
public sealed class EscapeCounter : IDisposable
{
    private int _count;

    public EscapeCounter()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public int Count => Volatile.Read(ref _count);

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) => Interlocked.Increment(ref _count);
}
