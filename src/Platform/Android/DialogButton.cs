namespace Platform.Android;

/// <summary>A button of a device dialog: the positive (confirming), the negative and, on the rating dialog, the neutral one.</summary>
public enum DialogButton
{
    Positive,
    Negative,
    Neutral,
}
