using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_round_trip_in_z_x_y_order(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        var again = EulerMath.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void Euler_order_applies_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(90, 90, 0);
        // Z none, X +90 takes +Y to +Z, then Y +90 takes +Z to +X.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
        var z = EulerMath.FromEuler(0, 0, 90);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, z));
    }

    [Fact]
    public void A_chain_of_ten_thousand_nodes_updates_its_world_values_without_running_out_of_stack()
    {
        EngineHost.CreateHeadless();
        var root = new Node("root");
        var leaf = root;
        for (int i = 0; i < 10_000; i++)
        {
            var next = new Node("n" + i) { LocalPosition = new Vector3(1, 0, 0) };
            next.SetParent(leaf, keepWorld: false);
            leaf = next;
        }

        Near(new Vector3(10_000, 0, 0), leaf.Position, 0.5f);
        root.LocalPosition = new Vector3(0, 5, 0);
        root.LocalScale = new Vector3(1, 2, 1);
        root.LocalRotation = Quaternion.Identity;
        Near(new Vector3(10_000, 5, 0), leaf.Position, 0.5f);
        Near(new Vector3(1, 2, 1), leaf.LossyScale);
        Assert.Equal(Quaternion.Identity, leaf.Rotation);
    }

    [Fact]
    public void World_values_compose_down_the_tree_and_reparenting_keeps_them()
    {
        EngineHost.CreateHeadless();
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new Node("c");
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        child.SetParent(null);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Inverse_with_zero_z_scale_holds_no_nan()
    {
        EngineHost.CreateHeadless();
        var node = new Node { LocalScale = new Vector3(2, 4, 0), LocalPosition = new Vector3(1, 1, 0) };
        var local = node.InverseTransformPoint(new Vector3(3, 5, 0));
        Assert.False(float.IsNaN(local.X) || float.IsNaN(local.Y) || float.IsNaN(local.Z));
        Near(new Vector3(1, 1, 0), local);
    }

    [Fact]
    public void Changed_flag_holds_for_the_frame_of_the_change_only()
    {
        var host = EngineHost.CreateHeadless();
        var parent = new Node("p");
        var child = new Node("c");
        child.SetParent(parent);
        host.Step(0.01);
        Assert.False(child.HasChanged);
        parent.LocalPosition = Vector3.One;
        Assert.True(child.HasChanged);
        host.Step(0.01);
        Assert.False(child.HasChanged);
    }
}
