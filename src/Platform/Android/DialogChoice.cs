namespace Platform.Android;

/// <summary>One button of a device dialog: which kind it is, the text on it and the answer the layer sends for it.</summary>
internal readonly record struct DialogChoice(DialogButton Kind, string Label, string Answer);
