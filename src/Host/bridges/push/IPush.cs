using Platform.Engine;

namespace Norvale.IPush;

/// <summary>
/// The push facade, a component that acts only where a scene or template carries it: it starts the
/// push service when it comes to life, and hands aliases and tags to the platform's plug-in. No
/// code creates it and the scripts do not reach it. Main thread.
/// </summary>
public sealed class IPush : Behaviour
{
    static readonly IPushPluginBase mPlugin = new IPushPluginAndroid();

    public static void SetAlias(string alias) => mPlugin.SetAlias(alias);

    public static void SetTags(string tags) => mPlugin.SetTags(tags);

    public static void DeleteTag(string tag) => mPlugin.DeleteTag(tag);

    /// <summary>Creation, before the first frame of the component: the push service starts.</summary>
    protected override void Awake() => mPlugin.StartService();
}
