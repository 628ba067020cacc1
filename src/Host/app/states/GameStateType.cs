namespace Host.App;

public enum GameStateType : uint
{
    AppStartup = 0,
    AppUpdate = 1,
    AppRun = 2,
}
