namespace Host.Bridges;

/// <summary>One product of a store price list: the store's id, the localized price text, the ISO currency code and the price as a number.</summary>
public sealed class ProductData
{
    public string? id;
    public string? price;
    public string? priceCurrencyCode;
    public decimal priceValue;

    internal List<KeyValuePair<string, object?>> ToMap() =>
    [
        new("id", id),
        new("price", price),
        new("priceCurrencyCode", priceCurrencyCode),
        new("priceValue", priceValue),
    ];
}
