namespace Platform.Services;

/// <summary>
/// The store ledger could not be read or written. Nothing is sold while it stands: a purchase the
/// ledger cannot keep would be lost on the next start.
/// </summary>
public sealed class StoreLedgerException : IOException
{
    public StoreLedgerException(string message)
        : base(message)
    {
    }

    public StoreLedgerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
