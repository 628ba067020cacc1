using Platform.Scripting;

namespace Platform.Network;

/// <summary>How the device reaches the internet, as the platform reports it.</summary>
[ScriptVisible]
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
