using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// Jiggles a node's world or local position around where it was when the tween started and puts
/// it back there at the end. <see cref="Vibrato"/> shakes per second (at least two in all), each
/// one reaching out to <see cref="Strength"/> in a direction that turns by 180 degrees give or
/// take up to <see cref="Randomness"/> degrees from the last; with fade-out each shake is weaker
/// than the one before. The shakes are drawn from <see cref="Tweens.Random"/> when the tween starts.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly Node _node;
    readonly bool _local;
    Vector3 _start;
    Vector3[] _offsets = [];

    internal ShakeTween(Node node, bool local, Vector3 strength, int vibrato, float randomness, bool fadeOut, float duration) : base(duration)
    {
        _node = node;
        _local = local;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        Target = node;
        Ease = Ease.Linear;
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    protected override bool IsTargetGone() => !_node.IsAlive;

    protected override void Startup()
    {
        _start = _local ? _node.LocalPosition : _node.Position;
        int shakes = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        // Every shake, then the rest position the tween ends on.
        _offsets = new Vector3[shakes + 1];
        var random = Tweens.Random;
        float angle = (float)(random.NextDouble() * 360.0);
        for (int i = 0; i < shakes; i++)
        {
            if (i > 0)
            {
                angle += 180f + (float)((random.NextDouble() * 2.0 - 1.0) * Randomness);
            }
            float reach = FadeOut ? (shakes - i) / (float)shakes : 1f;
            float radians = angle * MathF.PI / 180f;
            float z = (float)(random.NextDouble() * 2.0 - 1.0);
            _offsets[i] = new Vector3(MathF.Cos(radians) * Strength.X, MathF.Sin(radians) * Strength.Y, z * Strength.Z) * reach;
        }
        _offsets[shakes] = Vector3.Zero;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        // From the rest position to the first shake, then shake to shake, then back to rest.
        float f = Math.Clamp(factor, 0f, 1f) * _offsets.Length;
        int i = Math.Min((int)f, _offsets.Length - 1);
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        var p = _start + Vector3.Lerp(from, _offsets[i], f - i);
        if (_local)
        {
            _node.LocalPosition = p;
        }
        else
        {
            _node.Position = p;
        }
    }
}
