namespace Platform.Services;

/// <summary>One event for the attribution service: its token, an optional revenue in a currency, and callback parameters in order.</summary>
public sealed class AttributionEvent
{
    readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string token)
    {
        Token = token ?? string.Empty;
    }

    public string Token { get; }

    public double? Revenue { get; private set; }

    public string Currency { get; private set; } = string.Empty;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency ?? string.Empty;
    }

    public void AddCallbackParameter(string name, string value) => _callbackParameters.Add(new(name ?? string.Empty, value ?? string.Empty));
}
