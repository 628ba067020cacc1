using Platform.Engine;
using Platform.Physics;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// The dice scene's floor collider. In test mode it tells the node "Client" and the die itself
/// when one of the dice named "cube", "cube1" or "cube2" lands on it. Main thread only.
/// </summary>
[ScriptVisible]
// The scene templates and scripts know the component by this lower-case name.
#pragma warning disable CS8981
public sealed class floor : Behaviour, ICollisionReceiver
#pragma warning restore CS8981
{
    [TemplateField]
    public bool IsTestMode;

    /// <summary>Nothing sets it; reports are made only while it is false.</summary>
    public bool IsCollision;

    public void ChangeToTestMode() => IsTestMode = true;

    /// <inheritdoc/>
    [ScriptHidden]
    public void OnCollisionEnter(Collision collision)
    {
        if (!IsTestMode || IsCollision)
        {
            return;
        }
        var die = collision.node.Name;
        if (die is not ("cube" or "cube1" or "cube2"))
        {
            return;
        }
        Node.Find("Client")?.SendMessage("OnCollisionFloor", die);
        Node.Find(die)?.SendMessage("OnCollisionFloor");
    }
}
