using System.Collections;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.UI;

public sealed partial class UITools
{
    /// <summary>
    /// The timed colour change of a root node's widget: one per node, a new fade replacing the one
    /// running, stopped with the node. It runs as a routine of this component, so it lives and dies
    /// with the node it colours.
    /// </summary>
    sealed class RootColorFade : Behaviour
    {
        Routine? _running;

        public static void Begin(Node root, ColorF target, float seconds)
        {
            ArgumentNullException.ThrowIfNull(root);
            var widget = root.GetComponent<Widget>();
            if (widget is null)
            {
                return;
            }
            var fade = root.GetComponent<RootColorFade>() ?? root.AddComponent<RootColorFade>();
            fade.StopRoutine(fade._running);
            fade._running = fade.StartRoutine(Run(widget, widget.color, target, seconds));
        }

        static IEnumerator Run(Widget widget, ColorF from, ColorF to, float seconds)
        {
            float elapsed = 0f;
            while (elapsed < seconds)
            {
                yield return null;
                if (!widget.IsAlive)
                {
                    yield break;
                }
                elapsed += Time.DeltaTime;
                widget.color = ColorF.Lerp(from, to, MathF.Min(1f, elapsed / seconds));
            }
        }
    }
}
