namespace Platform.Android;

/// <summary>
/// A store product as the scenario describes it: the localized price text, the ISO currency code,
/// the price as a number, and how a purchase of it ends.
/// </summary>
public sealed record ScenarioProduct(string Id, string Price, string PriceCurrencyCode, decimal PriceValue, ScenarioPurchase Purchase = ScenarioPurchase.Cancel);
