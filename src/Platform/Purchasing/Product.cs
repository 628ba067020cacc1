namespace Platform.Purchasing;

/// <summary>
/// A product the purchase service sells: its store id, its localized price and, once bought, the
/// receipt of its latest purchase. Main thread only.
/// </summary>
public sealed class Product
{
    internal Product(string id, string price, string priceCurrencyCode, decimal priceValue)
    {
        Id = id;
        Price = price;
        PriceCurrencyCode = priceCurrencyCode;
        PriceValue = priceValue;
    }

    /// <summary>The store's product id.</summary>
    public string Id { get; }

    /// <summary>The localized price text ("₱49.00").</summary>
    public string Price { get; }

    /// <summary>The ISO currency code of the price.</summary>
    public string PriceCurrencyCode { get; }

    /// <summary>The localized price as a number.</summary>
    public decimal PriceValue { get; }

    /// <summary>The receipt of the product's latest purchase (on the desktop its ledger id); null before one.</summary>
    public string? Receipt { get; internal set; }

    public bool HasReceipt => Receipt is not null;
}
