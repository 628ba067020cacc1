using Host.App;
using Platform.Engine;

namespace Host.Games.BallDrop;

/// <summary>The newer ball-drop board. Its board arrives with the ball-drop games; the script host already listens for its result.</summary>
public sealed class PlinkoBallManager : SceneSingleton<PlinkoBallManager>
{
    /// <summary>Raised with "OnBallDownOver" and the landed ball's node.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onBallDownOver;

    public override void Initialize()
    {
    }

    internal static void RaiseBallDownOver(Node ball) => onBallDownOver?.Invoke("OnBallDownOver", ball);
}
