namespace Platform.Android;

/// <summary>Host code handed to the Android layer to run on its UI thread.</summary>
public delegate void AndroidJavaRunnable();
