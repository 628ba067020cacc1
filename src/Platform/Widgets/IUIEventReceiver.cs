using System.Numerics;
using Platform.Engine;

namespace Platform.Widgets;

/// <summary>
/// What a component on a hit node hears from <see cref="UICamera"/>. Every member has an empty
/// default, so a component implements only what it reacts to. Called on the main thread, from the
/// event camera's per-frame hook, on every live receiver of the node in component order (disabled
/// behaviours are skipped).
/// </summary>
public interface IUIEventReceiver
{
    /// <summary>The pointer went down on the node (true) or came up after going down on it (false).</summary>
    void OnPress(bool pressed)
    {
    }

    /// <summary>Down and up on the node without a drag.</summary>
    void OnClick()
    {
    }

    /// <summary>A second click on the node within <see cref="UICamera.DoubleClickInterval"/>; follows that click.</summary>
    void OnDoubleClick()
    {
    }

    void OnHover(bool hovered)
    {
    }

    /// <summary>A press selected the node (true) or a press elsewhere took the selection away (false).</summary>
    void OnSelect(bool selected)
    {
    }

    /// <summary>Wheel movement over the node (positive: away from the user).</summary>
    void OnScroll(float delta)
    {
    }

    /// <summary>The pointer moved past the drag threshold with the node pressed.</summary>
    void OnDragStart()
    {
    }

    /// <summary>Pointer movement while dragging, in screen pixels with y up.</summary>
    void OnDrag(Vector2 delta)
    {
    }

    /// <summary>A drag moved onto this node.</summary>
    void OnDragOver(Node dragged)
    {
    }

    /// <summary>A drag left this node.</summary>
    void OnDragOut(Node dragged)
    {
    }

    void OnDragEnd()
    {
    }

    /// <summary>A drag ended over this node.</summary>
    void OnDrop(Node dropped)
    {
    }

    /// <summary>A key went down while this node was selected.</summary>
    void OnKey(KeyCode key)
    {
    }

    /// <summary>The pointer rested on the node for <see cref="UICamera.TooltipDelay"/> (true), or moved on (false).</summary>
    void OnTooltip(bool show)
    {
    }
}
