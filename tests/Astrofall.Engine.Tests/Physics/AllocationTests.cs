using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

public class AllocationTests
{
    // Touching pairs are left out on purpose: the library itself allocates for them each step
    // (about 90 bytes per awake trigger overlap, less for solid contacts, measured on a bare
    // library world), which no wrapper can avoid. What is checked is the wrapper's own work.
    [Fact]
    public void SteadyStepsOfTheWrapperAllocateNothing()
    {
        var s = new PhysicsScene();
        var balls = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var ball = s.Ball("ball" + i, new Vector2(i * 2 - 4, 0));
            ball.GetComponent<Rigidbody2D>()!.GravityScale = 0.5f; // gravity made by hand each step
            var child = new SceneObject(s.Scene, "shape", ball.Transform);
            child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            child.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
            balls.Add(ball);
        }
        var mover = s.Ball("mover", new Vector2(0, 50), type: BodyType.Kinematic);
        s.Box("post", new Vector2(0, 80), Vector2.One);
        s.Steps(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mover.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 50, 0); // teleported each step
            s.Steps(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < -5f)); // they did move
        Assert.Equal(0, allocated);
    }
}
