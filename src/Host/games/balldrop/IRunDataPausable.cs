namespace Host.Games.BallDrop;

/// <summary>A background recorder that must hold still while a board owns the physics.</summary>
public interface IRunDataPausable
{
    void PauseRunData();

    void ContinueRunData();
}
