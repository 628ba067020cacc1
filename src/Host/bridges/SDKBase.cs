namespace Host.Bridges;

/// <summary>
/// The platform account and store services as the SDK call layer sees them: one overridable
/// operation per request, each doing nothing (or answering its neutral value) until an
/// implementation says otherwise.
/// </summary>
public abstract class SDKBase
{
    public virtual void SetDebugLevel(int _level)
    {
    }

    /// <summary>Starts the platform SDK; -1 when there is none.</summary>
    public virtual int InitSDK(string jsonData) => -1;

    public virtual void Login(string jsonData)
    {
    }

    public virtual void Logout(string jsonData)
    {
    }

    public virtual void Pay(string jsonData)
    {
    }

    public virtual void SubmitExtendData(string jsonData)
    {
    }

    public virtual void CreateFloatButton(string jsonData)
    {
    }

    public virtual void DestoryFloatButton(string jsonData)
    {
    }

    public virtual void Share(string jsonData)
    {
    }

    public virtual void ShareBySystem(string jsonData)
    {
    }

    public virtual void ShareToApp(string jsonData)
    {
    }

    public virtual void CustomShare(string text)
    {
    }

    public virtual void GotoScorePage(string appId)
    {
    }

    public virtual void GetProductDetail(string productNos)
    {
    }

    public virtual string GetSystemLanguage() => string.Empty;

    public virtual void Contact(string jsonData)
    {
    }

    public virtual bool IsInstalled(string packageName) => true;

    public virtual void SetDeviceModel(string deviceModel)
    {
    }
}
