namespace Host.App;

public enum AppVersionState
{
    MustUpdateAPP = 0,
    HaveNewerApp = 1,
    MustHotUpdateData = 2,
    HaveNewerData = 3,
    NotHotUpdate = 4,
}
