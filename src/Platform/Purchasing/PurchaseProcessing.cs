namespace Platform.Purchasing;

/// <summary>What the listener made of a completed purchase.</summary>
public enum PurchaseProcessing
{
    /// <summary>Handed out to the player: the service consumes it at once.</summary>
    Complete,

    /// <summary>Not yet: it stays open (and is delivered again after a restart) until it is confirmed.</summary>
    Pending,
}
