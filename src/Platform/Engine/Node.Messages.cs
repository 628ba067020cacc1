namespace Platform.Engine;

// Messages by name: every enabled receiver on the node is offered the message in component order.
public sealed partial class Node
{
    /// <summary>
    /// Offers the message to every component of this node that takes messages (disabled behaviours
    /// excluded); answers how many handled it. Nobody handling it is not an error. An exception a
    /// receiver throws reaches the caller.
    /// </summary>
    public int SendMessage(string message, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        int handled = 0;
        // Indexed: a receiver may add or remove components while it handles the message.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is not IMessageReceiver receiver || !c.IsAlive || c is Behaviour { Enabled: false })
            {
                continue;
            }
            if (receiver.ReceiveMessage(message, argument))
            {
                handled++;
            }
        }
        return handled;
    }
}
