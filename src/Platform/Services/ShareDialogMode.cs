namespace Platform.Services;

/// <summary>How the social client shows a share: through the network's own app when it is installed, or however it sees fit.</summary>
public enum ShareDialogMode
{
    Automatic = 0,
    Native = 1,
}
