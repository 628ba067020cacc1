using Platform.Engine;

namespace Host.Tests.Games.ColorGame;

/// <summary>Answers every message sent to its node and writes it down with its argument.</summary>
public sealed class MessageRecorder : Behaviour, IMessageReceiver
{
    public List<(string Message, object? Argument)> Received { get; } = new();

    public bool ReceiveMessage(string message, object? argument)
    {
        Received.Add((message, argument));
        return true;
    }
}
