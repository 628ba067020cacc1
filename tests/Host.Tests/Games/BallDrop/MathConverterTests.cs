using System.Numerics;
using ConversionHelper;
using Platform.FixedPhysics;
using Platform.Physics;

namespace Host.Tests.Games.BallDrop;

public sealed class MathConverterTests
{
    [Fact]
    public void The_matrix_copies_each_element_to_the_same_row_and_column()
    {
        var m = new Matrix4x4(11, 12, 13, 14, 21, 22, 23, 24, 31, 32, 33, 34, 41, 42, 43, 44.5f);

        var fixedMatrix = MathConverter.Convert(m);

        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                Assert.Equal(Fixed64.FromFloatDirect(m[row, column]), fixedMatrix[row, column]);
            }
        }
        Assert.Equal(m, MathConverter.Convert(fixedMatrix));
        MathConverter.Convert(fixedMatrix, out Matrix4x4 back);
        Assert.Equal(m, back);
    }

    [Fact]
    public void Vectors_and_quaternions_go_in_by_the_direct_route_and_come_back_rounded_to_floats()
    {
        var v = new Vector3(0.35f, -9.81f, 20f);
        var fixedVector = MathConverter.Convert(v);
        Assert.Equal(new FixedVector3(Fixed64.FromRaw(1503238528), Fixed64.FromRaw(-42133630976), Fixed64.FromInt(20)), fixedVector);
        MathConverter.Convert(v, out FixedVector3 outVector);
        Assert.Equal(fixedVector, outVector);
        Assert.Equal(v, MathConverter.Convert(fixedVector));

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var fixedQuaternion = MathConverter.Convert(q);
        Assert.Equal(Fixed64.FromFloatDirect(q.W), fixedQuaternion.W);
        MathConverter.Convert(fixedQuaternion, out Quaternion back);
        Assert.Equal(q, back);

        var v2 = new Vector2(1.5f, -2.25f);
        Assert.Equal(v2, MathConverter.Convert(MathConverter.Convert(v2)));
    }

    [Fact]
    public void Arrays_convert_element_by_element_into_new_arrays()
    {
        Vector3[] input = [new(1, 2, 3), new(-0.5f, 0, 0.25f)];

        var converted = MathConverter.Convert(input);
        var back = MathConverter.Convert(converted);

        Assert.Equal(MathConverter.Convert(input[1]), converted[1]);
        Assert.Equal(input, back);
        Assert.NotSame(input, back);
    }

    [Fact]
    public void A_surface_becomes_a_new_physics_material_with_kinetic_friction_from_the_dynamic_one()
    {
        var surface = new PhysicMaterial { bounciness = 0.35f, staticFriction = 0.6f, dynamicFriction = 0.2f };

        var material = MathConverter.Convert(surface);

        Assert.Equal(1503238528, material.Bounciness.RawValue);
        Assert.Equal(Fixed64.FromFloatDirect(0.6f), material.StaticFriction);
        Assert.Equal(Fixed64.FromFloatDirect(0.2f), material.KineticFriction);
        Assert.NotSame(material, MathConverter.Convert(surface));
    }
}
