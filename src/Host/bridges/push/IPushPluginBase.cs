namespace Norvale.IPush;

/// <summary>A platform's push plug-in: every operation does nothing until a platform's plug-in says otherwise.</summary>
public abstract class IPushPluginBase
{
    public virtual void StartService()
    {
    }

    public virtual void SetAlias(string alias)
    {
    }

    public virtual void SetTags(string tags)
    {
    }

    public virtual void DeleteTag(string tag)
    {
    }
}
