using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>How a panel numbers its draw calls' render queues.</summary>
[ScriptVisible]
public enum RenderQueueMode
{
    /// <summary>Continue after the panel below (the first starts at 3000).</summary>
    Automatic = 0,

    /// <summary>Start at the panel's own <see cref="Panel.startingRenderQueue"/> and count up.</summary>
    StartAt = 1,

    /// <summary>Every draw call takes <see cref="Panel.startingRenderQueue"/>.</summary>
    Explicit = 2,
}
