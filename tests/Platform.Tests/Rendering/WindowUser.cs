using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// Stands in for the person at the window: after the frames named in <see cref="Steps"/> it
/// minimises, restores, unfocuses, focuses or closes the headless window, and it writes each app
/// notice it receives into <see cref="Journal"/> as "frames seen:notice".
/// </summary>
internal sealed class WindowUser : Behaviour
{
    int _frames;

    public HeadlessWindow Window = null!;

    /// <summary>Frame count → what the user does once that many frames have been updated.</summary>
    public Dictionary<int, string> Steps = [];

    public List<string> Journal = [];

    protected override void Update()
    {
        _frames++;
        if (!Steps.TryGetValue(_frames, out string? step))
        {
            return;
        }
        switch (step)
        {
            case "minimise":
                Window.IsMinimised = true;
                break;
            case "restore":
                Window.IsMinimised = false;
                break;
            case "blur":
                Window.IsFocused = false;
                break;
            case "focus":
                Window.IsFocused = true;
                break;
            case "close":
                Window.CloseRequested = true;
                break;
            default:
                throw new ArgumentException($"no such user step: {step}");
        }
    }

    protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");

    protected override void OnApplicationFocus(bool focused) => Note(focused ? "focus" : "blur");

    protected override void OnApplicationQuit() => Note("quit");

    protected override void OnDestroy() => Note("destroyed");

    void Note(string notice) => Journal.Add($"{_frames}:{notice}");
}
