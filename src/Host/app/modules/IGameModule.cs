namespace Norvale;

/// <summary>A module of the run state: registered by name, initialised with its manager, ticked every frame, released at the end.</summary>
public interface IGameModule
{
    string Name { get; }

    bool Initialize(IGameModuleManager owner);

    void OnRelease();

    void OnUpdate(float deltaTime, float unscaledTime);
}
