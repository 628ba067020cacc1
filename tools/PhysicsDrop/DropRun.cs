using System.Buffers.Binary;
using System.Security.Cryptography;
using Platform.Engine;
using Platform.FixedPhysics;

namespace PhysicsDrop;

/// <summary>
/// A fixed drop through the pin board: every tenth step the next pooled ball is fired (launcher
/// and force cycling), a ball 600 steps in flight goes back to the pool, and after every step each
/// ball's raw pose (position x, y, z, orientation x, y, z, w as little-endian 64-bit integers, balls
/// in the order made) goes into one SHA-256.
/// </summary>
public static class DropRun
{
    public const int Pins = 200;
    public const int FireEvery = 10;
    public const int FlightSteps = 600;

    /// <summary>Runs the drop in a fresh headless engine world and answers the hash in lower-case hex.</summary>
    public static string Run(int steps, int balls)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        ArgumentOutOfRangeException.ThrowIfLessThan(balls, 1);
        EngineHost.CreateHeadless();
        var board = new PinBoard(Pins, balls);
        var firedAt = new int[balls];
        Array.Fill(firedAt, -1);
        int shots = 0;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> pose = stackalloc byte[7 * sizeof(long)];
        for (int step = 0; step < steps; step++)
        {
            for (int i = 0; i < balls; i++)
            {
                if (firedAt[i] >= 0 && step - firedAt[i] >= FlightSteps)
                {
                    board.GiveBack(board.Balls[i]);
                    firedAt[i] = -1;
                }
            }
            if (step % FireEvery == 0 && board.PooledCount > 0)
            {
                var ball = board.Fire(shots % 5, 5 + (shots * 7 % 51));
                firedAt[IndexOf(board, ball)] = step;
                shots++;
            }
            PinBoard.Step();
            for (int i = 0; i < balls; i++)
            {
                var (position, orientation) = PinBoard.PoseOf(board.Balls[i]);
                Write(pose, 0, position.X);
                Write(pose, 1, position.Y);
                Write(pose, 2, position.Z);
                Write(pose, 3, orientation.X);
                Write(pose, 4, orientation.Y);
                Write(pose, 5, orientation.Z);
                Write(pose, 6, orientation.W);
                hash.AppendData(pose);
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    static void Write(Span<byte> buffer, int slot, Fixed64 value) =>
        BinaryPrimitives.WriteInt64LittleEndian(buffer.Slice(slot * sizeof(long), sizeof(long)), value.RawValue);

    static int IndexOf(PinBoard board, Host.Games.BallDrop.DetfixPhysicsSphereEntity ball)
    {
        for (int i = 0; i < board.Balls.Count; i++)
        {
            if (ReferenceEquals(board.Balls[i], ball))
            {
                return i;
            }
        }
        return -1;
    }
}
