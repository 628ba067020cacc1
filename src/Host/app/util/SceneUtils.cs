using Platform.Engine;
using Platform.Scripting;

namespace Host.App;

/// <summary>Scene loading for the scripts.</summary>
[ScriptVisible]
public static class SceneUtils
{
    /// <summary>
    /// Loads the named scene in place of the loaded ones; nodes kept across loads survive. Asked for
    /// during a frame, the load happens at the end of it.
    /// </summary>
    public static void LoadScene(string scneneName) => SceneManager.LoadScene(scneneName);
}
