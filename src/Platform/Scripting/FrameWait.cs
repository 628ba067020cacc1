using Platform.Engine;

namespace Platform.Scripting;

/// <summary>Done once the given number of frames has begun after the frame that made it (coroutine.step(n)).</summary>
internal sealed class FrameWait : IWaitable
{
    readonly int _until;

    public FrameWait(int frames)
    {
        _until = Time.FrameCount + frames;
    }

    public bool IsDone => Time.FrameCount >= _until;
}
