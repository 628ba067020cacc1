namespace Host.Bridges;

/// <summary>The state of an Apple sign-in credential.</summary>
public enum UserCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
}
