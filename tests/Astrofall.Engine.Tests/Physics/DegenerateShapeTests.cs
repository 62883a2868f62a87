using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>Shapes the physics library cannot take (points on a line, coinciding corners, sizes
/// that are not numbers or reach absurdly far) are left out with one warning, never a crash or a hang.</summary>
public class DegenerateShapeTests
{
    private static Sprite LShape() =>
        new("l-shape.png", TextureDecoder.Load("l-shape.png", Path.Combine(AppContext.BaseDirectory, "Physics", "Fixtures", "l-shape.png")), 100f);

    public static TheoryData<string, float, float, float, bool> Shapes => new()
    {
        // shape, x scale, y scale, position y, left out
        { "box", 1f, 1f, 0f, false },
        { "box", 1e-7f, 1f, 0f, true },          // a line
        { "box", 0f, 0f, 0f, true },             // a point
        { "box", float.NaN, 1f, 0f, true },
        { "box", 1e30f, 1f, 0f, true },
        { "box", float.PositiveInfinity, 1f, 0f, true },
        { "sprite", 1f, 1f, -13_000f, false },   // deep down, still a shape
        { "sprite", 1e-6f, 1f, -13_000f, true },
        { "sprite", 3e38f, 3e38f, 0f, true },
        { "circle", 1e30f, 1e30f, 0f, true },
        { "circle", float.NaN, 1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_unbuildable_shape_is_left_out_with_one_warning_and_the_world_runs_on(string shape, float sx, float sy, float y, bool leftOut)
    {
        var s = new PhysicsScene();
        var log = new MemoryLog();
        s.Scene.Log = log;
        var o = new SceneObject(s.Scene, "odd");
        o.Transform.Position = new Vector3(0f, y, 0f);
        o.Transform.LocalScale = new Vector3(sx, sy, 1f);
        o.Transform.LocalRotation = 30f;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Kinematic;
        rb.AngularVelocity = 90f; // turning, so the shape is rebuilt... and reported only once
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider2D>(); break;
            case "sprite": o.AddComponent<PolygonCollider2D>().Sprite = LShape(); break;
            default: o.AddComponent<CircleCollider2D>(); break;
        }
        var ball = s.Ball("ball", new Vector2(0f, y + 3f));

        s.Steps(30);

        var warnings = log.Lines.Where(e => e.Contains("is left out")).ToList();
        Assert.Equal(leftOut ? 1 : 0, warnings.Count);
        if (leftOut) Assert.Contains("'odd'", warnings[0]);
        Assert.True(ball.Transform.Position.Y < y + 3f, "the ball still falls");
    }

    /// <summary>A convex outline, turned and stretched, whose corners lie all but in line: the
    /// library's own hull walk in single precision fails on it (index out of range). It is left
    /// out; a plain square beside it is taken. The corners are exact float bit patterns met in play.</summary>
    [Fact]
    public void An_outline_the_library_cannot_walk_is_left_out_instead_of_crashing()
    {
        var s = new PhysicsScene();
        static nkast.Aether.Physics2D.Common.Vector2 P(uint x, uint y) =>
            new(BitConverter.Int32BitsToSingle((int)x), BitConverter.Int32BitsToSingle((int)y));
        var sliver = new nkast.Aether.Physics2D.Common.Vertices
        {
            P(0xBE1AA03D, 0xBE8DCB5C), P(0xBE9184F7, 0x3DB12458), P(0xBE9E117F, 0x3B8E038F), P(0xBE9FD2C2, 0xBD39CF61),
            P(0xBE92ED4F, 0xBE06186F), P(0xBE82172D, 0xBE3F68CF), P(0xBE4F674B, 0xBE6D7FC4),
        };
        var square = new nkast.Aether.Physics2D.Common.Vertices { P(0, 0), new(1f, 0f), new(1f, 1f), new(0f, 1f) };
        var body = s.Scene.Physics.Library.CreateBody();
        var added = new List<nkast.Aether.Physics2D.Dynamics.Fixture>();

        s.Scene.Physics.AddPolygon(body, sliver, added);
        Assert.Empty(added);
        s.Scene.Physics.AddPolygon(body, square, added);
        Assert.Single(added);
    }
}
