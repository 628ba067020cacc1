using Host.App;

namespace Host.Games.BallDrop;

/// <summary>The older ball-drop board. Its board arrives with the ball-drop games; the script host already listens for its result.</summary>
public sealed class PinkoBallManager : SceneSingleton<PinkoBallManager>
{
    /// <summary>Raised with "OnBallDownOver" and the reward number.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onBallDownOver;

    public override void Initialize()
    {
    }

    internal static void RaiseBallDownOver(int reward) => onBallDownOver?.Invoke("OnBallDownOver", reward);
}
