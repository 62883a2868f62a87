using System.Reflection;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Astrofall.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Astrofall.Bench;

/// <summary>What the game handed its library world before each step, recorded from the library's
/// side (see <see cref="PhysicsWorld.LibraryWatch"/>): per body, what changed since the body left
/// the previous step (placed, pushed, switched on or off, woken, reshaped, its type or mass set),
/// bodies that came into the world or left it, and where the astro stood after each step. A
/// <see cref="AetherFloor"/> plays it back onto a bare world.</summary>
public sealed class StepTape : ILibraryStepWatch
{
    [Flags]
    public enum What
    {
        None = 0, Added = 1, Removed = 2, Fixtures = 4, Type = 8, Enabled = 16, Settings = 32, Mass = 64,
        Place = 128, Push = 256, Awake = 512,
    }

    /// <summary>One body's changes before one step.</summary>
    public struct Change
    {
        public What What;
        public Body Game;
        public Body? Floor;
        public Body? Copy;                 // Added: the body as it came in, out of every world
        public Fixture[]? GameFixtures;    // Fixtures: the game's fixtures on it now
        public Fixture[]? Off, On;         // Fixtures: the floor's to take off and put on
        public BodyType Type;
        public bool Enabled, Awake, IgnoreGravity, FixedRotation, Bullet, IgnoreCcd;
        public float LinearDamping, AngularDamping, Mass, Inertia, Turn, Spin;
        public AVector2 LocalCenter, Move, Push;
    }

    private struct Seen
    {
        public AVector2 Position, Velocity, LocalCenter;
        public float Rotation, Spin, Mass, Inertia, LinearDamping, AngularDamping;
        public BodyType Type;
        public bool Enabled, Awake, IgnoreGravity, FixedRotation, Bullet, IgnoreCcd;
        public Fixture[] Fixtures;
    }

    private readonly Dictionary<Body, Seen> m_seen = new();
    private readonly List<Body> m_gone = new();
    private readonly World m_holding = new();
    private readonly Func<Body?> m_astro;

    public StepTape(Func<Body?> astro) => m_astro = astro;

    public readonly List<Change> Changes = new();
    /// <summary>Per step, where its changes end in <see cref="Changes"/>.</summary>
    public readonly List<int> StepEnds = new();
    /// <summary>Per step, the frame (counted by <see cref="Frame"/>) it ran in.</summary>
    public readonly List<int> StepFrames = new();
    /// <summary>Per step, the game's astro after it (NaN without one).</summary>
    public readonly List<AVector2> AstroPath = new();
    /// <summary>The frame being played, set by whoever plays the game.</summary>
    public int Frame { get; set; }
    public int Steps => StepEnds.Count;

    /// <summary>Starts a tape of <paramref name="world"/> as it stands now (between two frames).</summary>
    public void Begin(World world)
    {
        m_seen.Clear();
        Changes.Clear();
        StepEnds.Clear();
        StepFrames.Clear();
        AstroPath.Clear();
        Frame = 0;
        foreach (var body in world.BodyList) m_seen[body] = Look(body);
    }

    void ILibraryStepWatch.Stepping(World world)
    {
        foreach (var body in world.BodyList)
        {
            var now = Look(body);
            if (!m_seen.TryGetValue(body, out var was))
            {
                Changes.Add(new Change { What = What.Added, Game = body, Copy = AetherFloor.Copy(body, m_holding, detach: true) });
                m_seen[body] = now;
                continue;
            }
            var c = new Change { Game = body };
            if (!SameFixtures(was.Fixtures, now.Fixtures)) { c.What |= What.Fixtures; c.GameFixtures = now.Fixtures; }
            if (now.Type != was.Type) { c.What |= What.Type; c.Type = now.Type; }
            if (now.Enabled != was.Enabled) { c.What |= What.Enabled; c.Enabled = now.Enabled; }
            if (now.IgnoreGravity != was.IgnoreGravity || now.FixedRotation != was.FixedRotation || now.Bullet != was.Bullet
                || now.IgnoreCcd != was.IgnoreCcd || now.LinearDamping != was.LinearDamping || now.AngularDamping != was.AngularDamping)
            {
                c.What |= What.Settings;
                c.IgnoreGravity = now.IgnoreGravity;
                c.FixedRotation = now.FixedRotation;
                c.Bullet = now.Bullet;
                c.IgnoreCcd = now.IgnoreCcd;
                c.LinearDamping = now.LinearDamping;
                c.AngularDamping = now.AngularDamping;
            }
            if (now.Type == BodyType.Dynamic && (now.Mass != was.Mass || now.Inertia != was.Inertia || now.LocalCenter != was.LocalCenter || (c.What & (What.Fixtures | What.Type)) != 0))
            {
                c.What |= What.Mass;
                c.Mass = now.Mass;
                c.Inertia = now.Inertia;
                c.LocalCenter = now.LocalCenter;
            }
            if (now.Position != was.Position || now.Rotation != was.Rotation)
            {
                c.What |= What.Place;
                c.Move = now.Position - was.Position;
                c.Turn = now.Rotation - was.Rotation;
            }
            if (now.Velocity != was.Velocity || now.Spin != was.Spin)
            {
                c.What |= What.Push;
                c.Push = now.Velocity - was.Velocity;
                c.Spin = now.Spin - was.Spin;
            }
            if (now.Awake != was.Awake) { c.What |= What.Awake; c.Awake = now.Awake; }
            if (c.What != What.None) Changes.Add(c);
            m_seen[body] = now;
        }
        if (m_seen.Count != world.BodyList.Count)
        {
            m_gone.Clear();
            foreach (var body in m_seen.Keys)
                if (body.World != world) m_gone.Add(body);
            foreach (var body in m_gone)
            {
                Changes.Add(new Change { What = What.Removed, Game = body });
                m_seen.Remove(body);
            }
        }
        StepEnds.Add(Changes.Count);
        StepFrames.Add(Frame);
    }

    void ILibraryStepWatch.Stepped(World world)
    {
        foreach (var body in world.BodyList)
        {
            ref var seen = ref CollectionsMarshal.GetValueRefOrNullRef(m_seen, body);
            seen.Position = body.Position;
            seen.Rotation = body.Rotation;
            seen.Velocity = body.LinearVelocity;
            seen.Spin = body.AngularVelocity;
            seen.Awake = body.Awake;
        }
        var astro = m_astro();
        AstroPath.Add(astro?.World == world ? astro.Position : new AVector2(float.NaN, float.NaN));
    }

    private static Seen Look(Body body)
    {
        var fixtures = new Fixture[body.FixtureList.Count];
        for (int i = 0; i < fixtures.Length; i++) fixtures[i] = body.FixtureList[i];
        return new Seen
        {
            Position = body.Position, Rotation = body.Rotation, Velocity = body.LinearVelocity, Spin = body.AngularVelocity,
            LocalCenter = body.LocalCenter, Mass = body.Mass, Inertia = body.Inertia, Type = body.BodyType,
            Enabled = body.Enabled, Awake = body.Awake, IgnoreGravity = body.IgnoreGravity, FixedRotation = body.FixedRotation,
            Bullet = body.IsBullet, IgnoreCcd = body.IgnoreCCD, LinearDamping = body.LinearDamping, AngularDamping = body.AngularDamping,
            Fixtures = fixtures,
        };
    }

    private static bool SameFixtures(Fixture[] a, Fixture[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }
}

/// <summary>The floor under the game's physics: a bare library world (the library's own broad
/// phase, no wrapper, no contact reports) holding copies of the game's bodies and fixtures
/// (types, poses, velocities, masses as the game set them, filters, flags), driven by a
/// <see cref="StepTape"/> of the game's play: each step it is handed what the game handed its own
/// world (the astro's steering, bodies placed, the course boundary riding with the camera placed as
/// a fixed body, shapes switched, masses), with the library's plain calls, and steps. Triggers are
/// solid pieces whose contacts are switched off before each solve, as the game's are, so the floor
/// does the same contact work.</summary>
public sealed class AetherFloor
{
    private static readonly object TriggerMark = new();
    private static readonly FieldInfo SleepTime = typeof(Body).GetField("_sleepTime", BindingFlags.NonPublic | BindingFlags.Instance)
                                                  ?? throw new InvalidOperationException("the physics library's body has no sleep time to copy");

    private readonly Dictionary<Body, Body> m_bodies = new();
    private readonly Dictionary<Fixture, Fixture> m_fixtures = new();
    private Body? m_astro;
    private Body? m_holder;
    private StepTape.Change[] m_changes = [];
    private int[] m_ends = [];

    public World World { get; } = new();
    public int Bodies { get; }
    public int Fixtures { get; }

    /// <summary>A bare world of copies of the bodies of <paramref name="game"/> as they stand now.</summary>
    public AetherFloor(World game)
    {
        World.Gravity = game.Gravity;
        World.ContactManager.PreSolve = PreSolve;
        foreach (var body in game.BodyList)
        {
            m_bodies[body] = Copy(body, World, detach: false);
            Bodies++;
            Fixtures += body.FixtureList.Count;
        }
        foreach (var (body, copy) in m_bodies) MapFixtures(body, copy);
    }

    /// <summary>A copy of <paramref name="body"/> in <paramref name="world"/> (taken out of it
    /// again with <paramref name="detach"/>, to be put into a floor later): the same pieces, pose,
    /// motion, flags, mass and time at rest.</summary>
    public static Body Copy(Body body, World world, bool detach)
    {
        var copy = body.DeepClone(world);
        copy.Tag = null;
        for (int i = 0; i < body.FixtureList.Count; i++) copy.FixtureList[i].Tag = IsTrigger(body.FixtureList[i]) ? TriggerMark : null;
        // The clone's transform keeps no turn until it is placed: place it, pieces and all.
        copy.SetTransform(body.Position, body.Rotation);
        if (body.BodyType == BodyType.Dynamic)
        {
            copy.LocalCenter = body.LocalCenter;
            copy.Mass = body.Mass;
            copy.Inertia = body.Inertia;
        }
        copy.LinearVelocity = body.LinearVelocity;
        copy.AngularVelocity = body.AngularVelocity;
        copy.Awake = body.Awake;
        SleepTime.SetValue(copy, SleepTime.GetValue(body));
        if (detach) world.Remove(copy);
        return copy;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider { BuiltAsTrigger: true };

    private void MapFixtures(Body game, Body copy)
    {
        for (int i = 0; i < game.FixtureList.Count; i++) m_fixtures[game.FixtureList[i]] = copy.FixtureList[i];
    }

    private Fixture FixtureFor(Fixture game)
    {
        if (m_fixtures.TryGetValue(game, out var f)) return f;
        // A piece made on a body of a scratch world (the library files a piece's filter with its
        // body) and taken off it again, to be put on the floor's body when the game puts it on.
        m_holder ??= new World().CreateBody();
        f = game.CloneOnto(m_holder);
        m_holder.Remove(f);
        f.Tag = IsTrigger(game) ? TriggerMark : null;
        m_fixtures[game] = f;
        return f;
    }

    /// <summary>Readies the tape's changes for this floor (which body and which pieces each one is
    /// here), so that playing it back looks nothing up.</summary>
    public void Load(StepTape tape, Body? gameAstro)
    {
        m_changes = tape.Changes.ToArray();
        m_ends = tape.StepEnds.ToArray();
        var pieces = new Dictionary<Body, HashSet<Fixture>>();
        HashSet<Fixture> PiecesOf(Body floor) => pieces.TryGetValue(floor, out var set) ? set : pieces[floor] = [.. floor.FixtureList];
        for (int i = 0; i < m_changes.Length; i++)
        {
            ref var c = ref m_changes[i];
            if ((c.What & StepTape.What.Added) != 0)
            {
                m_bodies[c.Game] = c.Copy!;
                MapFixtures(c.Game, c.Copy!);
                pieces.Remove(c.Copy!);
            }
            c.Floor = m_bodies[c.Game];
            if ((c.What & StepTape.What.Fixtures) == 0) continue;
            var now = PiecesOf(c.Floor);
            var wanted = new HashSet<Fixture>(c.GameFixtures!.Select(FixtureFor));
            c.Off = now.Where(f => !wanted.Contains(f)).ToArray();
            c.On = c.GameFixtures!.Select(FixtureFor).Where(f => !now.Contains(f)).ToArray();
            pieces[c.Floor] = wanted;
        }
        m_astro = gameAstro != null && m_bodies.TryGetValue(gameAstro, out var astro) ? astro : null;
    }

    /// <summary>Plays steps <paramref name="from"/> to <paramref name="to"/> (exclusive) of the
    /// loaded tape: each step's changes, then the library's step. Where the astro went after each
    /// goes into <paramref name="path"/>.</summary>
    public void Play(int from, int to, float dt, Span<AVector2> path)
    {
        int i = from == 0 ? 0 : m_ends[from - 1];
        var changes = m_changes;
        for (int step = from; step < to; step++)
        {
            for (int end = m_ends[step]; i < end; i++) Apply(ref changes[i]);
            World.Step(dt);
            path[step] = m_astro != null ? m_astro.Position : new AVector2(float.NaN, float.NaN);
        }
    }

    private void Apply(ref StepTape.Change c)
    {
        var what = c.What;
        if ((what & StepTape.What.Added) != 0) { World.Add(c.Copy!); return; }
        var b = c.Floor!;
        if ((what & StepTape.What.Removed) != 0) { World.Remove(b); return; }
        var velocity = b.LinearVelocity;
        float spin = b.AngularVelocity;
        if ((what & StepTape.What.Fixtures) != 0)
        {
            foreach (var f in c.Off!) b.Remove(f);
            foreach (var f in c.On!) b.Add(f);
        }
        if ((what & StepTape.What.Type) != 0) b.BodyType = c.Type;
        if ((what & StepTape.What.Enabled) != 0) b.Enabled = c.Enabled;
        if ((what & StepTape.What.Settings) != 0)
        {
            b.IgnoreGravity = c.IgnoreGravity;
            b.FixedRotation = c.FixedRotation;
            b.IsBullet = c.Bullet;
            b.IgnoreCCD = c.IgnoreCcd;
            b.LinearDamping = c.LinearDamping;
            b.AngularDamping = c.AngularDamping;
        }
        if ((what & StepTape.What.Mass) != 0)
        {
            b.LocalCenter = c.LocalCenter;
            b.Mass = c.Mass;
            b.Inertia = c.Inertia;
        }
        if ((what & StepTape.What.Place) != 0) b.SetTransform(b.Position + c.Move, b.Rotation + c.Turn);
        if ((what & StepTape.What.Push) != 0)
        {
            b.LinearVelocity = velocity + c.Push;
            b.AngularVelocity = spin + c.Spin;
        }
        if ((what & StepTape.What.Awake) != 0) b.Awake = c.Awake;
    }

    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag == TriggerMark || contact.FixtureB.Tag == TriggerMark) contact.Enabled = false;
    }

    /// <summary>Touching contacts now (the library's list also holds pairs whose boxes merely overlap).</summary>
    public static int TouchingContacts(World world)
    {
        int n = 0;
        foreach (var c in world.ContactList) if (c.IsTouching) n++;
        return n;
    }

    /// <summary>Whether the floor's copy of a fixture is a trigger.</summary>
    public static bool IsFloorTrigger(Fixture f) => f.Tag == TriggerMark;
}
