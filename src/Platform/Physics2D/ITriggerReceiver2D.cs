using Platform.Engine;

namespace Platform.Physics2D;

/// <summary>A component told when a 2D trigger on its node starts and stops touching another; the argument is the other trigger's node.</summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(Node other);

    void OnTriggerExit2D(Node other);
}
