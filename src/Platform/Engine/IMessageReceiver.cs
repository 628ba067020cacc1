namespace Platform.Engine;

/// <summary>
/// A component that takes messages sent to its node by name (<see cref="Node.SendMessage"/>).
/// Messages let a library notify whatever listens on a node without knowing its types.
/// </summary>
public interface IMessageReceiver
{
    /// <summary>Handles the message when it is one the component knows; answers whether it was.</summary>
    bool ReceiveMessage(string message, object? argument);
}
