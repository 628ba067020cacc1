namespace Platform.Android;

/// <summary>How the desktop's user stands on one permission, as the scenario file sets it.</summary>
public enum PermissionAnswer
{
    /// <summary>Held from the start ("granted").</summary>
    Granted,

    /// <summary>Not held, and a request is refused ("denied").</summary>
    Denied,

    /// <summary>Not held until the app asks, then granted ("ask").</summary>
    GrantedOnRequest,
}
