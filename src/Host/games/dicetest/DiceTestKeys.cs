using Host.App;
using Host.UI;
using Norvale;
using Platform.Engine;

namespace Host.Games.DiceTest;

/// <summary>
/// The dice bench's debug keys, in a developer build only (<see cref="IsAvailable"/>): F9 throws
/// the dice, F10 adds a way point under each root, F11 renumbers the way points and F12 logs their
/// positions. The first key opens the bench's view (<see cref="ViewPath"/>) below the UI root and
/// takes its laid-out way points; closing is destroying that view. A failing operation (a throw
/// with a single left way point) is logged by the frame as any hook's error is. Polled by
/// <see cref="DebugKeys"/> in the per-frame phase. Main thread only.
/// </summary>
public sealed class DiceTestKeys
{
    /// <summary>The bench's built-in view: two dice, their way-point roots and the bench on its top node.</summary>
    public const string ViewPath = "DiceTest/DiceTest";

    public const KeyCode ThrowKey = KeyCode.F9;
    public const KeyCode CreateKey = KeyCode.F10;
    public const KeyCode RenumberKey = KeyCode.F11;
    public const KeyCode LogKey = KeyCode.F12;

    TestMahjongDice? _bench;

    /// <summary>Whether the keys exist in this build: a developer (Debug) build only.</summary>
    public static bool IsAvailable => LocalHotfix.IsDeveloperBuild;

    /// <summary>The bench on screen, or null before the first key or after its view was destroyed.</summary>
    public TestMahjongDice? Bench => _bench is { IsAlive: true } ? _bench : null;

    /// <summary>Runs the operation of each key released this frame.</summary>
    public void Poll()
    {
        if (Input.GetKeyUp(ThrowKey))
        {
            Open()?.Test();
        }
        if (Input.GetKeyUp(CreateKey))
        {
            Open()?.CreateWayPoints();
        }
        if (Input.GetKeyUp(RenumberKey))
        {
            Open()?.UpdateWayPoints();
        }
        if (Input.GetKeyUp(LogKey))
        {
            Open()?.LogPos();
        }
    }

    /// <summary>The bench, its view opened first when it is not on screen; null (logged) when the view is missing or has no bench.</summary>
    public TestMahjongDice? Open()
    {
        if (Bench is { } open)
        {
            return open;
        }
        var view = ResourceManager.LoadAndInstance(ViewPath, "DiceTest", IMO.UIRoot);
        if (view is null)
        {
            return null;
        }
        _bench = view.GetComponent<TestMahjongDice>();
        if (_bench is null)
        {
            EngineLog.Error($"The dice bench's view {ViewPath} has no {nameof(TestMahjongDice)}.");
            EngineObject.Destroy(view);
            return null;
        }
        _bench.UpdateWayPoints();
        EngineLog.Info($"Dice bench open: {ThrowKey} throws, {CreateKey} adds way points, {RenumberKey} renumbers them, {LogKey} logs their positions.");
        return _bench;
    }
}
