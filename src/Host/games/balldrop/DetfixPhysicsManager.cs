using Platform.Engine;
using Platform.FixedPhysics;
using Platform.Physics;
using Platform.Widgets;

namespace Host.Games.BallDrop;

/// <summary>
/// The one physics space of the process, set up from <see cref="DetfixPhysicsOptions"/>, and the
/// switches a board turns while it lives. Made on first use and kept. Main thread only.
/// </summary>
public sealed class DetfixPhysicsManager
{
    static DetfixPhysicsManager? instance;

    float oriFixedUpdateDuration;
    Node? rootTransform;
    object? steppingBoard;
    readonly PhysicsSpace? space;

    // The construction order is part of the recorded physics: gravity, then the step, then the
    // global threshold, then the group rule.
    DetfixPhysicsManager()
    {
        oriFixedUpdateDuration = 0.02f;
        space = new PhysicsSpace();
        space.Gravity = DetfixPhysicsOptions.GravityV3 * Fixed64.FromFloatDirect(20.0f);
        space.TimeStepSettings.TimeStepDuration = DetfixPhysicsOptions.TimeStepDuration;
        CollisionSettings.BouncinessVelocityThreshold = DetfixPhysicsOptions.BouncinessVelocityThreshold;
        ApplyCollisionGroupOption();
    }

    public static DetfixPhysicsManager Instance => instance ??= new DetfixPhysicsManager();

    public PhysicsSpace? Space => space;

    /// <summary>The UI root's node: cached, and found again when none is cached or the cached one is gone.</summary>
    public Node? RootTransform
    {
        get
        {
            if (EngineObject.IsNone(rootTransform))
            {
                rootTransform = null;
                var roots = UIRoot.list;
                for (int i = 0; i < roots.Count; i++)
                {
                    if (roots[i].IsAlive)
                    {
                        rootTransform = roots[i].Node;
                        break;
                    }
                }
            }
            return rootTransform;
        }
    }

    public void AddEntityToPhyWorld(FixedBody? body)
    {
        if (body is not null && space is not null)
        {
            space.Add(body);
        }
    }

    public void RemoveEntityFromPhyWorld(FixedBody? body)
    {
        if (body is not null && space is not null)
        {
            space.Remove(body);
        }
    }

    /// <summary>One step of the space (0.016 simulated seconds), whatever the game time since the last.</summary>
    public void Update()
    {
        if (space is null)
        {
            EngineLog.Error("Detfix物理引擎迭代失败，物理世界为空");
            return;
        }
        space.Update();
    }

    /// <summary>The space's accumulating update over an elapsed duration.</summary>
    public void Update(Fixed64 duration)
    {
        if (space is null)
        {
            EngineLog.Error("Detfix物理引擎迭代失败，物理世界为空");
            return;
        }
        space.Update(duration);
    }

    /// <summary>Saves the engine's fixed step, then sets it to the board's.</summary>
    public void ApplyDetfixFixedUpdateDuration()
    {
        oriFixedUpdateDuration = Time.FixedDeltaTime;
        Time.FixedDeltaTime = DetfixPhysicsOptions.FixedUpdateDuration;
    }

    /// <summary>Sets the engine's fixed step back to the one saved (0.02 when nothing was saved).</summary>
    public void RevertDetfixFixedUpdateDuration() => Time.FixedDeltaTime = oriFixedUpdateDuration;

    /// <summary>Stops the engine's float physics from simulating and syncing nodes on its own.</summary>
    public void CloseEnginePhysics()
    {
        PhysicsSettings.AutoSimulation = false;
        PhysicsSettings.AutoSyncTransforms = false;
    }

    public void OpenEnginePhysics()
    {
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
    }

    /// <summary>Two balls are never paired: they pass through each other.</summary>
    public void ApplyCollisionGroupOption() =>
        CollisionSettings.GroupRules[DetfixPhysicsOptions.pinkoBall_pinkoBall] = CollisionRule.NoBroadPhase;

    /// <summary>
    /// Makes the board the one that steps the space. Two boards stepping it would double its
    /// time and overwrite each other's saved fixed step, so a second one is refused until the
    /// first releases it.
    /// </summary>
    public bool TryClaimSpace(object board)
    {
        if (steppingBoard is not null && !ReferenceEquals(steppingBoard, board))
        {
            return false;
        }
        steppingBoard = board;
        return true;
    }

    public void ReleaseSpace(object board)
    {
        if (ReferenceEquals(steppingBoard, board))
        {
            steppingBoard = null;
        }
    }

    /// <summary>Drops the manager and its space; the next <see cref="Instance"/> makes fresh ones (tests start from an empty space).</summary>
    internal static void Discard() => instance = null;
}
