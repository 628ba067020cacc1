namespace Platform.Services;

/// <summary>Which of the attribution service's endpoints the client uses; the configuration names it in lower case.</summary>
public enum AttributionUrlStrategy
{
    Default,
    India,
    China,
}
