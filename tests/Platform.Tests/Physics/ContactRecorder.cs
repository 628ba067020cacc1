using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Writes down the node of every contact that begins.</summary>
public sealed class ContactRecorder : Behaviour, ICollisionReceiver
{
    public List<string> Others { get; } = new();

    public void OnCollisionEnter(Collision collision) => Others.Add(collision.node.Name);
}
