namespace Platform.Android;

/// <summary>
/// How the desktop store's purchase dialogue ends for a product (the scenario's "purchase"). No one
/// sees a dialogue on the desktop, so unless the scenario says otherwise the player walks away
/// from it: the purchase is cancelled.
/// </summary>
public enum ScenarioPurchase
{
    Cancel,
    Complete,
    Fail,
}
