namespace Host.UI;

/// <summary>Where a frame animation player is: not asked to play yet, waiting out its start delay, playing, or done.</summary>
public enum FrameAnimPlayState
{
    NoReady = 0,
    Ready = 1,
    Playing = 2,
    End = 3,
}
