namespace Platform.Services;

/// <summary>
/// One purchase in the desktop store ledger: its id (what the store answers as the purchase), the
/// store that sold it, the product with the price it was sold at, when it was bought and, once the
/// app has used it up, when it was consumed.
/// </summary>
public sealed record StorePurchase(
    string Id,
    string Store,
    string ProductId,
    string Price,
    string PriceCurrencyCode,
    decimal PriceValue,
    DateTimeOffset Purchased,
    DateTimeOffset? Consumed)
{
    public bool IsConsumed => Consumed is not null;
}
