using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;

namespace Astrofall.Bench;

/// <summary>The step row of one level as the table measures it, and optionally where the library's
/// own step goes in the game's world and in the floor's: its phases (as the library times them)
/// and what it works on (awake moving bodies, contacts, touching ones, solved ones).</summary>
public static class StepSplit
{
    public const string Command = "steps";

    /// <summary>steps LEVEL [FRAMES] [split | game | fp]: fp prints, every 500 frames, a print of
    /// every library body's position so far (two builds that play alike print alike).</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int level = int.Parse(args[0]);
        int frames = args.Length > 1 ? int.Parse(args[1]) : 2500;
        bool split = args.Length > 2 && args[2] == "split";
        // As the table: both levels played once first, so no first call lands in a block.
        foreach (int warm in new[] { 9, 10 }) PlayBenchmarks.WarmUp(new LevelPlay(warm), 150);
        if (args.Length > 2 && args[2] == "fp")
        {
            // The game's play alone, its bodies' positions folded in to the bit each frame.
            var fp = new LevelPlay(level);
            long h = 17;
            for (int i = 0; i < frames; i++)
            {
                fp.Frame();
                foreach (var b in fp.Scene.Physics.Library.BodyList) h = h * 31 + BitConverter.SingleToInt32Bits(b.Position.X) * 7 + BitConverter.SingleToInt32Bits(b.Position.Y);
                if (i % 500 == 499) output.WriteLine($"{i}: {h:x}");
            }
            return 0;
        }
        if (args.Length > 2 && args[2] == "game")
        {
            // The game's frames alone, no floor: for a counter of the whole process (instructions).
            var only = new LevelPlay(level);
            long ticks = 0;
            for (int i = 0; i < frames; i++) ticks += only.Frame();
            output.WriteLine($"level_{level:00}: {ticks * 1e6 / Stopwatch.Frequency / frames:0.00} µs per frame of the game alone");
            return 0;
        }
        var watch = split ? new Watch() : null;
        var cost = PlayBenchmarks.MeasureSteps(() => new LevelPlay(level), frames, watch: watch);
        output.WriteLine($"level_{level:00}: {cost.GameMicros:0.00} µs per step, floor {cost.FloorMicros:0.00}, {cost.Ratio:0.000}x ({cost.Bodies} bodies, {cost.Fixtures} fixtures; the bare world's astro within {cost.CheckedDeviation:g2} of the game's over the checked steps, {cost.WorstDeviation:g2} at worst in a block)");
        if (watch != null)
        {
            output.WriteLine("  per step (means)        game     floor");
            for (int i = 0; i < Watch.Names.Length; i++)
                output.WriteLine($"  {Watch.Names[i],-22} {watch.Game.Mean(i),8:0.00} {watch.Floor.Mean(i),9:0.00}");
        }
        return 0;
    }

    private sealed class Watch : PlayBenchmarks.IStepWatch
    {
        public static readonly string[] Names =
        [
            "library step µs", "  new contacts µs", "  collide µs", "  solve µs", "  continuous µs",
            "awake moving bodies", "contacts", "touching", "touching, solved", "bullets",
            "updated contacts", "  of them triggers", "  moving-moving", "  moving-static", "  moving-kinematic", "  updated touching",
        ];

        public readonly Sums Game = new(Names.Length), Floor = new(Names.Length);

        public void GameStepped(World world) => Add(Game, world);
        public void FloorStepped(World world) => Add(Floor, world);

        private static void Add(Sums sums, World world)
        {
            double us = 1e6 / Stopwatch.Frequency; // the library's timings are stopwatch ticks in a TimeSpan
            sums.Add(0, world.UpdateTime.Ticks * us);
            sums.Add(1, world.NewContactsTime.Ticks * us);
            sums.Add(2, world.ContactsUpdateTime.Ticks * us);
            sums.Add(3, world.SolveUpdateTime.Ticks * us);
            sums.Add(4, world.ContinuousPhysicsTime.Ticks * us);
            int awake = 0, bullets = 0;
            foreach (var body in world.BodyList)
            {
                if (body.BodyType != BodyType.Static && body.Awake && body.Enabled) awake++;
                if (body.IsBullet && body.Awake) bullets++;
            }
            int contacts = 0, touching = 0, solved = 0, updated = 0, triggers = 0, mm = 0, ms = 0, mk = 0, ut = 0;
            foreach (var c in world.ContactList)
            {
                contacts++;
                if (c.IsTouching)
                {
                    touching++;
                    if (c.Enabled) solved++;
                }
                // The library works out a contact only when one of its bodies is awake and not static.
                var a = c.FixtureA.Body;
                var b = c.FixtureB.Body;
                if (!a.Enabled || !b.Enabled) continue;
                if (!(a.Awake && a.BodyType != BodyType.Static) && !(b.Awake && b.BodyType != BodyType.Static)) continue;
                updated++;
                if (c.IsTouching) ut++;
                if (IsTrigger(c.FixtureA) || IsTrigger(c.FixtureB)) triggers++;
                else if (a.BodyType == BodyType.Dynamic && b.BodyType == BodyType.Dynamic) mm++;
                else if ((a.BodyType == BodyType.Dynamic ? b.BodyType : a.BodyType) == BodyType.Static) ms++;
                else mk++;
            }
            Span<double> counts = [awake, contacts, touching, solved, bullets, updated, triggers, mm, ms, mk, ut];
            for (int i = 0; i < counts.Length; i++) sums.Add(5 + i, counts[i]);
            sums.Steps++;
        }
    }

    // The game's triggers are tagged with their collider; the floor's copies carry a mark instead of it.
    private static bool IsTrigger(Fixture f) =>
        f.Tag is Astrofall.Engine.Physics.Collider c ? c.BuiltAsTrigger : AetherFloor.IsFloorTrigger(f);

    private sealed class Sums(int n)
    {
        private readonly double[] m_total = new double[n];
        public int Steps;
        public void Add(int i, double value) => m_total[i] += value;
        public double Mean(int i) => Steps == 0 ? 0 : m_total[i] / Steps;
    }
}
