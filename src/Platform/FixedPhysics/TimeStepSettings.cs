namespace Platform.FixedPhysics;

/// <summary>How long one step is, and how many steps one accumulating update may take.</summary>
public sealed class TimeStepSettings
{
    Fixed64 _timeStepDuration = Fixed64.One / 60;
    int _maxStepsPerUpdate = 3;

    /// <summary>Simulated seconds per step; 1/60 by default.</summary>
    public Fixed64 TimeStepDuration
    {
        get => _timeStepDuration;
        set => _timeStepDuration = value > Fixed64.Zero
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A time step must be positive.");
    }

    /// <summary>The most steps one accumulating update takes; the time owed beyond them is dropped.</summary>
    public int MaxStepsPerUpdate
    {
        get => _maxStepsPerUpdate;
        set => _maxStepsPerUpdate = value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "At least one step per update.");
    }
}
