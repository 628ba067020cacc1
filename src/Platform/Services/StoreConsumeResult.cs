namespace Platform.Services;

/// <summary>What the ledger made of a request to consume a purchase.</summary>
public enum StoreConsumeResult
{
    /// <summary>The purchase was open and is consumed now.</summary>
    Consumed,

    /// <summary>The store sold no purchase of that id.</summary>
    Unknown,

    /// <summary>The purchase was consumed before; it is not consumed twice.</summary>
    AlreadyConsumed,
}
