namespace Quindle.App;

/// <summary>Settings that cannot be used; the message says which and why.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : base(message)
    {
    }
}
