namespace Platform.Engine;

internal enum RoutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    Waitable,
    EndOfFrame,
    FixedStep,
}
