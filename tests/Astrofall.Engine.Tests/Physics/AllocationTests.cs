using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    [Theory]
    [InlineData(0f)] // resting on a floor
    [InlineData(25f)] // sliding down a slope without friction
    public void A_body_resting_or_sliding_on_a_solid_allocates_nothing_per_step(float slope)
    {
        // The library's continuous pass would copy both shapes each step for such a pair.
        var s = new PhysicsScene();
        var floor = s.Box("floor", Vector2.Zero, new Vector2(40, 1));
        floor.Transform.Rotation = -slope;
        floor.GetComponent<BoxCollider2D>()!.Friction = 0f;
        var ball = s.Ball("ball", new Vector2(0, 1f));
        ball.GetComponent<CircleCollider2D>()!.Friction = 0f;
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0.5f; // gravity by hand keeps it awake, as the astro
        var log = ball.AddComponent<ContactLog>();
        s.Steps(30);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        float x = rb.Position.X;

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { "hit:floor" }, log.Entries); // on it all along
        if (slope > 0f) Assert.True(rb.Position.X > x + 1f, $"slid from {x} to {rb.Position.X}");
        Assert.Equal(0, allocated);
    }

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

    /// <summary>Counts what it hears without allocating (a log's strings would).</summary>
    private sealed class ContactCounter : ContactComponent
    {
        public int Enters { get; private set; }
        public int Hits { get; private set; }
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }

    /// <summary>A pooled object (an enemy's shot) leaves play and comes back elsewhere: it gets its
    /// very body and shapes back, in the new place, moving and hitting as before, and the round
    /// trip allocates nothing.</summary>
    [Fact]
    public void A_body_out_of_play_and_back_takes_its_body_back_without_allocating()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var target = s.Box("target", new Vector2(10, 0), new Vector2(1, 4));
        var hits = target.AddComponent<ContactCounter>();
        var shot = s.Ball("shot", Vector2.Zero, radius: 0.3f);
        var ring = new SceneObject(s.Scene, "ring", shot.Transform);
        var sensing = ring.AddComponent<CircleCollider2D>();
        sensing.Radius = 1f;
        sensing.IsTrigger = true;
        var rb = shot.GetComponent<Rigidbody2D>()!;

        void FlyFrom(float x)
        {
            shot.SetActive(false);
            s.Steps(1);
            shot.Transform.Position = new Vector3(x, 0, 0);
            rb.Velocity = new Vector2(10, 0);
            shot.SetActive(true);
            s.Steps(1);
        }

        for (int i = 0; i < 2; i++) // the first round trips from the target may grow the world's lists
        {
            FlyFrom(5f);
            s.Steps(40);
        }
        var (enters, strikes) = (hits.Enters, hits.Hits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        FlyFrom(6f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(6.2f, rb.Position.X, 3); // placed, then one step at 10 units/s
        s.Steps(30);

        Assert.Equal(0, allocated);
        Assert.Equal((enters + 1, strikes + 1), (hits.Enters, hits.Hits)); // sensed, then struck again
    }

    /// <summary>A scene with more bodies than the world's lists start with room for (a long
    /// generated level: its pieces, its stars, the shots waiting in the pool): the lists are sized
    /// for all of them once they are there, so the pooled ones coming into play at once, past
    /// every number of bodies the world held before (and past 64, 128), grow nothing in play.</summary>
    [Theory]
    [InlineData(60, 8)]
    [InlineData(124, 8)]
    [InlineData(200, 16)]
    public void Pooled_bodies_coming_into_play_past_every_earlier_peak_allocate_nothing(int fixedBodies, int pooled)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        for (int i = 0; i < fixedBodies; i++) s.Ball("post" + i, new Vector2(i * 3f, 50f), type: BodyType.Kinematic);
        var holder = new SceneObject(s.Scene, "holder");
        holder.Transform.ReserveChildren(pooled);
        var shotTemplate = new Template("shot", root =>
        {
            root.AddComponent<Rigidbody2D>().GravityScale = 0f;
            root.AddComponent<CircleCollider2D>().Radius = 0.2f;
        });
        s.Scene.Pool.Reserve(shotTemplate, pooled);
        s.Steps(2);
        var world = s.Scene.Physics.Library;
        int peak = world.BodyList.Count;

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pooled; i++)
        {
            var shot = s.Scene.Pool.Take(shotTemplate, holder.Transform);
            shot.Transform.Position = new Vector3(i * 2f, -20f, 0);
            shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 5f);
        }
        s.Steps(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(peak + pooled, world.BodyList.Count);
        Assert.True(peak + pooled > 64);
        Assert.Equal(-20f + 3 * 0.02f * 5f, holder.Transform.GetChild(pooled - 1).Position.Y, 3); // they do move
        Assert.Equal(0, allocated);
    }

    private static Astrofall.Engine.Rendering.Sprite LShape() =>
        new("l-shape.png", Astrofall.Engine.Rendering.TextureDecoder.Load("l-shape.png", Path.Combine(AppContext.BaseDirectory, "Physics", "Fixtures", "l-shape.png")), 100f);

    /// <summary>What first comes into play in the middle of play (the astro's shape switched on when
    /// play starts, a shot never taken from its pool before, a shape of several pieces switched off
    /// for the first time) allocates nothing then, and works as if it had been there all along.
    /// Each case first warms its path on a twin, so only the first use of this one is measured.</summary>
    [Theory]
    [InlineData("a shape switched on")]
    [InlineData("a shape of pieces switched off")]
    [InlineData("a reserved clone taken")]
    public void What_first_comes_into_play_allocates_nothing(string what)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var target = s.Box("target", new Vector2(8, 0), new Vector2(1, 40));
        var hits = target.AddComponent<ContactCounter>();
        var holder = new SceneObject(s.Scene, "holder");
        holder.Transform.ReserveChildren(4);
        var shotTemplate = new Template("shot", root =>
        {
            var body = root.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            root.AddComponent<CircleCollider2D>().Radius = 0.5f;
        });
        s.Scene.Pool.Reserve(shotTemplate, 2);

        // A ball carrying an L-shaped part (three pieces), on or off from the start.
        PolygonCollider2D Carrier(string name, float y, bool on)
        {
            var ball = s.Ball(name, new Vector2(0, y), radius: 0.2f);
            var part = new SceneObject(s.Scene, "part", ball.Transform);
            part.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            part.Transform.LocalScale = new Vector3(4, 4, 1);
            var shape = part.AddComponent<PolygonCollider2D>();
            shape.Sprite = LShape();
            shape.Enabled = on;
            return shape;
        }
        bool switchingOn = what == "a shape switched on";
        var twin = Carrier("twin", -10, on: !switchingOn); // well away from the shots
        var measured = Carrier("measured", 10, on: !switchingOn);
        s.Steps(2);

        void Use(PolygonCollider2D shape)
        {
            shape.Enabled = switchingOn;
            shape.Transform.Parent!.SceneObject.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(10, 0);
        }
        SceneObject Fire(float y)
        {
            var shot = s.Scene.Pool.Take(shotTemplate, holder.Transform);
            shot.Transform.Position = new Vector3(0, y, 0);
            shot.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f); // not the pooled pose: resized as the game's shots are
            shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(10, 0);
            return shot;
        }

        long allocated;
        if (what == "a reserved clone taken")
        {
            var first = Fire(-1); // strikes and stays out
            s.Steps(60);
            // The library's tree of shapes grows once to a new peak of them; in a level, more
            // shapes than fly at once came and went before.
            var spare = s.Ball("spare", new Vector2(-30, 0));
            s.Steps(1);
            s.Scene.Destroy(spare);
            s.Steps(1);
            int before = hits.Hits;
            long start = GC.GetAllocatedBytesForCurrentThread();
            var second = Fire(1);
            s.Steps(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            Assert.NotSame(first, second);
            s.Steps(60);
            Assert.Equal(before + 1, hits.Hits);
            Assert.Equal(0.2f, Assert.Single(second.GetComponent<CircleCollider2D>()!.Fixtures).Shape.Radius, 4); // its shape at the new size
        }
        else
        {
            Use(twin);
            s.Steps(2);
            long start = GC.GetAllocatedBytesForCurrentThread();
            Use(measured);
            s.Steps(1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            // Both carriers fly at the target: with their parts on, the parts strike it first.
            s.Steps(80);
            float reach = switchingOn ? 8f - 0.5f - 0.5f - 0.8f : 8f - 0.5f - 0.2f;
            Assert.Equal(reach, measured.Transform.Parent!.Position.X, 1);
            Assert.Equal(twin.Transform.Parent!.Position.X, measured.Transform.Parent!.Position.X, 2);
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>A shot fast for its size, swept every step, flies down a narrow corridor of thin
    /// walls and strikes a loose crate: it is stopped by the crate, which it knocks on, and the
    /// sweeps allocate nothing (the library's own continuous pass copied both shapes of each pair
    /// near the shot, every step).</summary>
    [Fact]
    public void A_fast_shot_swept_down_a_corridor_into_a_crate_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        (SceneObject Shot, Rigidbody2D Crate, ContactCounter Hits) Lay(float y)
        {
            s.Box("left wall", new Vector2(5, y + 0.175f), new Vector2(10, 0.05f));
            s.Box("right wall", new Vector2(5, y - 0.175f), new Vector2(10, 0.05f));
            var crate = new SceneObject(s.Scene, "crate");
            crate.Transform.Position = new Vector3(12, y, 0);
            var crateBody = crate.AddComponent<Rigidbody2D>();
            crateBody.GravityScale = 0f;
            crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 1f); // thin across the shot's way
            var shot = s.Ball("shot", new Vector2(0, y), radius: 0.12f);
            var rb = shot.GetComponent<Rigidbody2D>()!;
            rb.GravityScale = 0f;
            rb.Velocity = new Vector2(40, 0); // 0.8 units a step, several times its own width
            return (shot, crateBody, crate.AddComponent<ContactCounter>());
        }
        // A first flight grows the library's contact pool and the reports' lists to what a flight takes.
        var first = Lay(10f);
        s.Steps(40);
        s.Scene.Destroy(first.Shot);
        s.Scene.Destroy(first.Crate.SceneObject);
        var (shot, crate, hits) = Lay(0f);
        s.Steps(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1, 1), (first.Hits.Hits, hits.Hits));
        Assert.True(shot.Transform.Position.X < crate.Transform.Position.X, $"the shot got through to x {shot.Transform.Position.X}, the crate at {crate.Transform.Position.X}");
        Assert.True(crate.Velocity.X > 1f, $"the crate was not knocked on: {crate.Velocity.X}");
        Assert.Equal(0, allocated);
    }

    /// <summary>The first fast body swept on a thread (a scene played on a thread of its own, as
    /// the window's warm-up does) allocates nothing: the library's searches keep counters per
    /// thread, made by the world when it is made rather than at the first search in play.</summary>
    [Fact]
    public void The_first_sweep_on_a_thread_allocates_nothing()
    {
        long allocated = -1;
        int hits = -1;
        var thread = new Thread(() =>
        {
            var s = new PhysicsScene();
            s.Scene.Physics.Gravity = Vector2.Zero;
            var wall = s.Box("wall", new Vector2(10, 0), new Vector2(0.05f, 6));
            var counter = wall.AddComponent<ContactCounter>();
            var shot = s.Ball("shot", Vector2.Zero, radius: 0.12f);
            shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(40, 0); // swept every step
            // A slow ball strikes a block meanwhile, so the thread's first contacts and reports are
            // made before the measure: only the sweep's first search is in it.
            var block = s.Box("block", new Vector2(0, -20), new Vector2(1, 1));
            block.AddComponent<ContactCounter>();
            s.Ball("slow", new Vector2(0, -18.9f)).GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -2);
            s.Steps(8); // far from the wall: nothing near the shot's path yet

            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Steps(16);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            hits = counter.Hits;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(1, hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>Loose pieces brought together into a heap for the first time (more pairs of them
    /// meet at once than ever before in the world) allocate nothing: the world made room for that
    /// many contacts while its shapes were built.</summary>
    [Fact]
    public void A_heap_met_for_the_first_time_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var balls = new List<SceneObject>();
        for (int i = 0; i < 40; i++) balls.Add(s.Ball("ball" + i, new Vector2(i * 5f, 0), radius: 0.25f));
        s.Steps(2);
        int apart = s.Scene.Physics.Library.ContactCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < balls.Count; i++) // a grid with gaps a little narrower than the boxes' margins
            balls[i].Transform.Position = new Vector3(i % 8 * 0.55f, i / 8 * 0.55f, 0);
        s.Steps(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, apart);
        Assert.True(s.Scene.Physics.Library.ContactCount >= 100, $"only {s.Scene.Physics.Library.ContactCount} pairs met");
        Assert.Equal(0, allocated);
    }

    /// <summary>Many pairs beginning to touch in one step, more than ever before (a row of balls
    /// dropped onto a floor together): their reports allocate nothing.</summary>
    [Fact]
    public void A_new_peak_of_pairs_beginning_at_once_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var floor = s.Box("floor", new Vector2(0, -10), new Vector2(100, 1));
        var hits = floor.AddComponent<ContactCounter>();
        var balls = new List<SceneObject>();
        for (int i = 0; i < 40; i++) balls.Add(s.Ball("ball" + i, new Vector2(i * 2f - 40f, 10f), radius: 0.5f));
        balls[0].Transform.Position = new Vector3(-40f, -9.05f, 0f); // one first, every path once
        s.Steps(3);
        // The broad phase's buffers grow once to a new peak of pieces moved at once (a level's
        // build moves all of its pieces): all of them moved once, touching nothing.
        for (int i = 1; i < balls.Count; i++) balls[i].Transform.Position = new Vector3(i * 2f - 40f, 20f, 0f);
        s.Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < balls.Count; i++) balls[i].Transform.Position = new Vector3(i * 2f - 40f, -9.05f, 0f);
        s.Steps(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, hits.Hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>A shape switched off and on again (the umbrella's canopy) takes back its fixtures:
    /// it keeps sensing while on, senses nothing while off, and the switching allocates nothing.</summary>
    [Fact]
    public void A_collider_switched_off_and_on_senses_again_without_allocating()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var field = s.Box("field", new Vector2(0, 0), new Vector2(10, 10), trigger: true);
        var counter = field.AddComponent<TriggerStayCounter>();
        var ball = s.Ball("ball", new Vector2(0, 0));
        ball.GetComponent<Rigidbody2D>()!.AngularVelocity = 20f; // stays awake
        var canopy = new SceneObject(s.Scene, "canopy", ball.Transform);
        canopy.Transform.LocalPosition = new Vector3(0.3f, 0.4f, 0);
        var shape = canopy.AddComponent<PolygonCollider2D>();
        shape.Sprite = new Astrofall.Engine.Rendering.Sprite("block", new Astrofall.Engine.Rendering.Texture("block", 8, 8, rgba: Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray()), 10f);
        shape.IsTrigger = true;
        var canopyCounter = canopy.AddComponent<TriggerStayCounter>();
        s.Steps(5);
        for (int i = 0; i < 3; i++) { shape.Enabled = !shape.Enabled; s.Steps(2); } // every path warmed up
        Assert.False(shape.Enabled);
        shape.Enabled = true;
        s.Steps(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int senses = 0, sensedWhileOff = 0;
        for (int i = 0; i < 20; i++)
        {
            shape.Enabled = i % 2 == 1;
            int stays = canopyCounter.Stays;
            s.Steps(3);
            if (shape.Enabled) senses += canopyCounter.Stays - stays;
            else sensedWhileOff += canopyCounter.Stays - stays;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, sensedWhileOff);
        Assert.Equal(10 * 2, senses); // the first step after switching on begins, the next two stay
        Assert.True(counter.Stays > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>Stars on one fixed body are switched off once each as they are eaten: the first
    /// switch of each allocates nothing either.</summary>
    [Fact]
    public void Triggers_on_a_fixed_body_switched_off_for_the_first_time_allocate_nothing()
    {
        var s = new PhysicsScene();
        var holder = new SceneObject(s.Scene, "holder");
        holder.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        var stars = new List<CircleCollider2D>();
        for (int i = 0; i < 20; i++)
        {
            var star = new SceneObject(s.Scene, "star" + i, holder.Transform);
            star.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            var c = star.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            stars.Add(c);
        }
        s.Steps(3);
        stars[0].Enabled = false; // every path warmed up on one of them
        s.Steps(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < stars.Count; i++)
        {
            stars[i].Enabled = false;
            s.Steps(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(s.Scene.Physics.OverlapPoint(new Vector2(10f, 0f)));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OverlappingTriggersAllocateNothingPerStep()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        // A box turning slowly (so it stays awake) inside a static trigger box.
        var cell = s.Box("cell", new Vector2(-20, 0), new Vector2(3, 3), trigger: true);
        var cellCounter = cell.AddComponent<TriggerStayCounter>();
        var crate = new SceneObject(s.Scene, "crate");
        crate.Transform.Position = new Vector3(-20, 0, 0);
        crate.AddComponent<Rigidbody2D>().AngularVelocity = 30f;
        crate.AddComponent<BoxCollider2D>();
        // Drifting balls inside a big static trigger, one of them carrying a trigger of its own
        // that overlaps its neighbour (a trigger against a dynamic body).
        var field = s.Box("field", new Vector2(20, 0), new Vector2(30, 30), trigger: true);
        var fieldCounter = field.AddComponent<TriggerStayCounter>();
        var balls = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            balls.Add(s.Ball("ball" + i, new Vector2(14 + i * 3, 0)));
            balls[i].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        }
        var sensing = new SceneObject(s.Scene, "sensing", balls[0].Transform);
        var aura = sensing.AddComponent<CircleCollider2D>();
        aura.Radius = 3f;
        aura.IsTrigger = true;
        var auraCounter = sensing.AddComponent<TriggerStayCounter>();
        s.Steps(20);

        int cellBefore = cellCounter.Stays, fieldBefore = fieldCounter.Stays, auraBefore = auraCounter.Stays;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, cellCounter.Stays - cellBefore);
        Assert.Equal(5 * 100, fieldCounter.Stays - fieldBefore); // four balls and the aura
        Assert.Equal(2 * 100, auraCounter.Stays - auraBefore); // ball1 and the field, not its own body
        Assert.All(balls, b => Assert.Equal(new Vector2(0, 1), b.GetComponent<Rigidbody2D>()!.Velocity)); // pushed by none
        Assert.Equal(0, allocated);
    }
}
