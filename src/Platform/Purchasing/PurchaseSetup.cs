namespace Platform.Purchasing;

/// <summary>The products the app wants the purchase service to sell, all consumables.</summary>
public sealed class PurchaseSetup
{
    /// <summary>Bound on the products one setup registers.</summary>
    public const int MaxProducts = 256;

    readonly List<string> _ids = new();

    public IReadOnlyList<string> ProductIds => _ids;

    /// <summary>Adds a consumable product by its store id; a repeated id is kept once.</summary>
    public PurchaseSetup AddConsumable(string productId)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        if (!_ids.Contains(productId))
        {
            if (_ids.Count >= MaxProducts)
            {
                throw new ArgumentException($"A purchase setup holds at most {MaxProducts} products.", nameof(productId));
            }
            _ids.Add(productId);
        }
        return this;
    }
}
