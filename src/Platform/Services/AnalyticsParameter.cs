namespace Platform.Services;

/// <summary>One parameter of an analytics event: a text or a floating-point number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? string.Empty, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, null, value);

    public bool IsNumber => Text is null;
}
