using System.Numerics;
using Astrofall.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = Astrofall.Engine.Physics.BodyType;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>The physics world's broad phase files fixed and moving bodies' pieces apart; what it
/// finds must be what the library's own finds.</summary>
public class BroadPhaseTests
{
    /// <summary>Two library worlds of the same bodies, one on the library's broad phase and one on
    /// the world's; every step each body is placed a little further on a random walk (some far),
    /// some change type, pieces come and go, and each world runs its contact search and updates its
    /// contacts (a zero step: no solving, so both stay exactly where they are put). The contacts,
    /// touching or only near, must be the same.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Finds_the_same_contacts_as_the_library_s_own_broad_phase(int seed)
    {
        var library = new World(AVector2.Zero);
        var split = new World(new SplitBroadPhase()) { Gravity = AVector2.Zero };
        var random = new Random(seed);
        var kinds = new[] { nkast.Aether.Physics2D.Dynamics.BodyType.Static, nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic };
        var bodies = new List<(Body A, Body B)>();
        for (int i = 0; i < 40; i++)
        {
            var at = new AVector2(random.NextSingle() * 12f, random.NextSingle() * 12f);
            var type = kinds[random.Next(3)];
            var pair = (library.CreateBody(at, 0f, type), split.CreateBody(at, 0f, type));
            int pieces = 1 + random.Next(3);
            for (int k = 0; k < pieces; k++) AddPiece(pair, random);
            bodies.Add(pair);
        }
        int touchingSeen = 0;
        for (int step = 0; step < 150; step++)
        {
            foreach (var (a, b) in bodies)
            {
                int roll = random.Next(100);
                if (roll < 3)
                {
                    var type = kinds[random.Next(3)];
                    a.BodyType = type;
                    b.BodyType = type;
                }
                else if (roll < 5) AddPiece((a, b), random);
                else if (roll < 7 && a.FixtureList.Count > 1)
                {
                    int k = random.Next(a.FixtureList.Count);
                    a.Remove(a.FixtureList[k]);
                    b.Remove(b.FixtureList[k]);
                }
                float reach = roll < 9 ? 4f : 0.3f;
                var to = a.Position + new AVector2((random.NextSingle() - 0.5f) * reach, (random.NextSingle() - 0.5f) * reach);
                to = new AVector2(Math.Clamp(to.X, 0f, 12f), Math.Clamp(to.Y, 0f, 12f)); // kept in a crowd
                float turn = a.Rotation + (random.NextSingle() - 0.5f);
                a.SetTransformIgnoreContacts(ref to, turn);
                b.SetTransformIgnoreContacts(ref to, turn);
            }
            bodies[0].A.SetTransform(bodies[0].A.Position, bodies[0].A.Rotation); // the contact search
            bodies[0].B.SetTransform(bodies[0].B.Position, bodies[0].B.Rotation);
            library.Step(0f);
            split.Step(0f);
            var found = Contacts(split, bodies, b => b.B);
            Assert.Equal(Contacts(library, bodies, b => b.A), found);
            touchingSeen += found.Count(c => c.EndsWith(":touching", StringComparison.Ordinal));
        }
        Assert.True(touchingSeen > 1000, $"only {touchingSeen} touching contacts in the walk: it shows little");
    }

    private static void AddPiece((Body A, Body B) pair, Random random)
    {
        var centre = new AVector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        float size = 0.1f + random.NextSingle() * 0.6f;
        Shape shape = random.Next(2) == 0
            ? new CircleShape(size, 1f) { Position = centre }
            : new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size, size * 0.5f, centre, random.NextSingle()), 1f);
        pair.A.CreateFixture(shape);
        pair.B.CreateFixture(shape.Clone());
    }

    // The contacts as (body, piece, body, piece) numbers, sorted: the lists' order differs.
    private static List<string> Contacts(World world, List<(Body A, Body B)> bodies, Func<(Body A, Body B), Body> side)
    {
        var index = new Dictionary<Body, int>();
        for (int i = 0; i < bodies.Count; i++) index[side(bodies[i])] = i;
        var found = new List<string>();
        foreach (var c in world.ContactList)
        {
            var a = (index[c.FixtureA.Body], c.FixtureA.Body.FixtureList.IndexOf(c.FixtureA));
            var b = (index[c.FixtureB.Body], c.FixtureB.Body.FixtureList.IndexOf(c.FixtureB));
            if (a.CompareTo(b) > 0) (a, b) = (b, a);
            found.Add($"{a}-{b}:{(c.IsTouching ? "touching" : "near")}");
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void A_body_made_moving_after_it_was_fixed_lands_on_a_fixed_floor()
    {
        // Filed with the fixed pieces while it was static, it must look among them once it moves.
        var s = new PhysicsScene();
        s.Box("floor", Vector2.Zero, new Vector2(10, 1));
        var ball = s.Ball("ball", new Vector2(0, 3), type: BodyType.Static);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        s.Steps(5);
        rb.BodyType = BodyType.Dynamic;
        s.Steps(100);
        Assert.Equal(1f, ball.Transform.Position.Y, 1); // resting on the floor's top (0.5) at its radius
    }

    [Fact]
    public void World_queries_and_ray_casts_see_fixed_and_moving_pieces()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        s.Box("wall", new Vector2(6, 0), new Vector2(1, 4));
        s.Ball("ball", new Vector2(3, 0));
        s.Steps(1);
        var physics = s.Scene.Physics;
        Assert.Equal("wall", physics.OverlapPoint(new Vector2(6, 1))?.Name);
        Assert.Equal("ball", physics.OverlapPoint(new Vector2(3, 0.2f))?.Name);

        // The nearest hit along a ray wins, whichever tree it is filed in; once a hit clipped the
        // ray, nothing beyond it is reported.
        foreach (var (from, to, nearest) in new[] { (-1f, 10f, "ball"), (10f, -1f, "wall"), (4f, 10f, "wall") })
        {
            string? hit = null;
            float best = float.MaxValue;
            physics.Library.RayCast((fixture, point, normal, fraction) =>
            {
                Assert.True(fraction <= best, $"a hit at {fraction} reported beyond the clip at {best}");
                if (fraction < best)
                {
                    best = fraction;
                    hit = ((Collider)fixture.Tag).Name;
                }
                return fraction;
            }, new AVector2(from, 0), new AVector2(to, 0));
            Assert.Equal(nearest, hit);
        }
    }
}
