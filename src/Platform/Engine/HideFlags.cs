namespace Platform.Engine;

/// <summary>What the engine leaves out for an object: saving it, editing it, unloading it when unreferenced.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    DontSaveInEditor = 1,
    NotEditable = 2,
    DontSaveInBuild = 4,
    DontUnloadUnusedAsset = 8,

    /// <summary>Never saved anywhere and never swept away: objects made at run time for one owner.</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
}
