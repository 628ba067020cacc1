namespace Platform.Android;

/// <summary>A store product as the scenario describes it: the localized price text, the ISO currency code and the price as a number.</summary>
public sealed record ScenarioProduct(string Id, string Price, string PriceCurrencyCode, decimal PriceValue);
