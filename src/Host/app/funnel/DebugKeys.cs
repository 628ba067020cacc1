using Host.Games.DiceTest;
using Platform.Android;
using Platform.Engine;

namespace Host.App;

/// <summary>
/// Desktop debug keys: F8 sends a native event ("OnDebugKey") to the receiver the way the Android
/// layer sends its results, so the whole road from a device message to the script listeners can be
/// tried by hand. A developer build also has the dice bench's keys (<see cref="DiceTestKeys"/>).
/// </summary>
public sealed class DebugKeys : Behaviour
{
    public const string EventId = "OnDebugKey";

    readonly DiceTestKeys? _diceTest = DiceTestKeys.IsAvailable ? new DiceTestKeys() : null;
    int _presses;

    protected override void Update()
    {
        _diceTest?.Poll();
        if (Input.GetKeyUp(KeyCode.F8))
        {
            _presses++;
            AndroidMessages.Post(SDKMgr.NodeName, "AndroidNotifyHandle",
                "{\"Method\":\"" + EventId + "\",\"key\":\"F8\",\"count\":" + _presses + "}");
        }
    }
}
