using Platform.Scripting;

namespace Host.Sample;

[ScriptVisible]
public sealed class Button
{
    public delegate void ClickHandler(Button sender, int count);

    public event ClickHandler? Clicked;

    public static event System.Action<string>? Announced;

    public void Click(int count) => Clicked?.Invoke(this, count);

    public static void Announce(string text) => Announced?.Invoke(text);
}
