/*
 * Checks ContinuousSweep's access to the library's fields from two sides. A table-driven test uses
 * reflection to confirm that each listed field exists and has the expected type. The other test
 * goes through the accessors and compares what they read and write with the library's public
 * members.
 */
using System.Reflection;
using Astrofall.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>The sweep reads three fields the physics library keeps to itself. A library update that
/// moves or retypes one must fail here, with the field named, rather than deep inside play.</summary>
public class LibraryInsidesTests
{
    public static TheoryData<Type, string, Type> Fields => new()
    {
        { typeof(Body), "_sweep", typeof(Sweep) },
        { typeof(DistanceProxy), "Vertices", typeof(AVector2[]) },
        { typeof(DistanceProxy), "Radius", typeof(float) },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void The_field_the_sweep_reaches_is_where_it_was(Type owner, string name, Type type)
    {
        // Public and non-public fields are both searched, so a change of visibility alone still
        // passes; a missing name gives null.
        var field = owner.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var version = typeof(World).Assembly.GetName().Version;
        Assert.True(field is not null,
            $"Aether.Physics2D {version}: {owner.Name}.{name} is gone; ContinuousSweep's accessor for it must be rewritten.");
        Assert.True(field!.FieldType == type,
            $"Aether.Physics2D {version}: {owner.Name}.{name} is now {field.FieldType.Name}, not {type.Name}; ContinuousSweep's accessor for it must be rewritten.");
    }

    [Fact]
    public void The_accessors_read_and_write_the_library_s_own_values()
    {
        var world = new World(AVector2.Zero);
        var body = world.CreateBody(new AVector2(3f, -2f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        body.CreateCircle(0.5f, 1f);
        // The body sits off the origin with its circle centred on it, so both sides should read
        // (3, -2), not zeros.
        Assert.Equal(body.WorldCenter, ContinuousSweep.SweepOf(body).C);

        var proxy = new DistanceProxy(new CircleShape(0.25f, 1f), 0);
        var square = new[] { new AVector2(-1, -1), new AVector2(1, -1), new AVector2(1, 1), new AVector2(-1, 1) };
        ContinuousSweep.VerticesOf(ref proxy) = square;
        ContinuousSweep.RadiusOf(ref proxy) = 0.75f;
        // The support vertex has the greatest dot product with the direction: the corners give -2,
        // 0, 2 and 0, so (1, 1) wins only if the written array is in use.
        Assert.Equal(new AVector2(1, 1), proxy.GetSupportVertex(new AVector2(1, 1)));
        Assert.Equal(0.75f, ContinuousSweep.RadiusOf(ref proxy));
    }
}
