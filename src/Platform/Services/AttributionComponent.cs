using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The attribution client's component, on its own scene node. Its creation keeps the node across
/// scene loads, routes every deep link that opens the running app to the service, and hands the
/// service the link the app was launched with; it never starts the service by itself (the app
/// starts it with its configuration). Apps add their own step for the launch link and their
/// deferred-deep-link handler in a subclass. Main thread.
/// </summary>
public class AttributionComponent : Behaviour
{
    /// <summary>The service is started by the app, never by the component's creation.</summary>
    public bool StartManually => true;

    /// <summary>Creation: runs when the component is added, before the app configures the service.</summary>
    protected sealed override void Awake()
    {
        Node.MarkKeepAcrossLoads();
        Application.DeepLinkActivated += OnDeepLinkActivated;
        var launch = Application.LaunchLink;
        if (launch.Length > 0)
        {
            AttributionClient.AppWillOpenUrl(launch);
            OnLaunchedWithLink(launch);
        }
    }

    protected sealed override void OnDestroy()
    {
        Application.DeepLinkActivated -= OnDeepLinkActivated;
    }

    /// <summary>Called from the creation when the app was launched by a link, after the service has it.</summary>
    protected virtual void OnLaunchedWithLink(string link)
    {
    }

    void OnDeepLinkActivated(string link)
    {
        if (!IsAlive)
        {
            // A world torn down without its hooks (a fresh engine) leaves this subscribed.
            Application.DeepLinkActivated -= OnDeepLinkActivated;
            return;
        }
        if (IncomingLink.Accept(link, "Deep link"))
        {
            AttributionClient.AppWillOpenUrl(link);
        }
    }
}
