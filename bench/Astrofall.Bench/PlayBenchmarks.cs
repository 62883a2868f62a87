using System.Diagnostics;

namespace Astrofall.Bench;

/// <summary>The headless measures of steered play: cost per physics step against the bare
/// library floor, and allocation per frame.</summary>
public static class PlayBenchmarks
{
    public const float Step = 0.02f;

    public readonly record struct StepCost(double GameMicros, double FloorMicros, int Bodies, int Fixtures, int MostContacts, int Steps, float CheckedDeviation, float WorstDeviation)
    {
        public double Ratio => GameMicros / FloorMicros;
    }

    /// <summary>How far (world units) the floor's astro may stray from the game's over the steps
    /// checked before timing: further, and the floor is not doing the game's work.</summary>
    public const float PathTolerance = 1e-3f;

    /// <summary>Steps checked before timing, and the frames of one timed block.</summary>
    public const int CheckSteps = 100;

    /// <summary>Plays about <paramref name="frames"/> frames of one 0.02 s step each, in blocks,
    /// twice from the start: the same level, seed and steering play alike to the bit. The first play
    /// records a <see cref="StepTape"/> of what the game hands its library world in each block,
    /// which a bare library world copied from it at the block's start (an <see cref="AetherFloor"/>)
    /// plays back, timed; the first block, the level's first 100 steps of play, is not timed but
    /// checks that the floor's astro keeps to the game's path within <see cref="PathTolerance"/>
    /// (then come the warm-up frames and the timed blocks). The second play is the game timed, with
    /// nothing watching it. Both figures are the medians of the blocks' costs per step, each block's
    /// first frame left out (the floor's copy finds its contacts in it), so a stall from another
    /// process on the machine moves neither; blocks in which the level ended are dropped. (Two plays
    /// cannot run side by side: the game's controllers are one per process.)</summary>
    public static StepCost MeasureSteps(Func<LevelPlay> make, int frames, int warmUp = 150, IStepWatch? watch = null)
    {
        int blocks = Math.Max(1, frames / CheckSteps) + 1; // the first is the check
        var starts = new (nkast.Aether.Physics2D.Common.Vector2 Position, nkast.Aether.Physics2D.Common.Vector2 Velocity, int Restarts)[blocks];
        var whole = new bool[blocks];
        var timedSteps = new int[blocks];
        var floor = new List<double>();
        int bodies = 0, fixtures = 0, contacts = 0, steps = 0;
        float checkedDeviation = float.NaN, worst = 0f;
        double tickMicros = 1e6 / Stopwatch.Frequency;
        var path = new nkast.Aether.Physics2D.Common.Vector2[4 * CheckSteps];

        // The check is the level's first 100 steps of play; the warm-up follows it, then the timing.
        var play = make();
        var tape = new StepTape(() => AstroBody(play));
        for (int b = 0; b < blocks; b++)
        {
            if (b == 1) for (int i = 0; i < warmUp; i++) play.Frame();
            var astro = AstroBody(play);
            starts[b] = (astro?.Position ?? default, astro?.LinearVelocity ?? default, play.Restarts);
            var library = play.Scene.Physics.Library;
            var bare = new AetherFloor(library);
            bodies = Math.Max(bodies, bare.Bodies);
            fixtures = Math.Max(fixtures, bare.Fixtures);
            tape.Begin(library);
            int restarts = play.Restarts;
            play.Scene.Physics.LibraryWatch = tape;
            for (int i = 0; i < CheckSteps; i++)
            {
                tape.Frame = i;
                play.Frame();
            }
            play.Scene.Physics.LibraryWatch = null;
            if (play.Restarts != restarts)
            {
                if (b == 0) throw new InvalidOperationException("the level ended within the first block: no whole block to check the floor against");
                continue;
            }
            int all = tape.Steps, first = 0;
            while (first < all && tape.StepFrames[first] == 0) first++;
            if (path.Length < all) path = new nkast.Aether.Physics2D.Common.Vector2[all * 2];
            bare.Load(tape, astro);
            bare.Play(0, first, Step, path);
            long start = Stopwatch.GetTimestamp();
            if (watch == null) bare.Play(first, all, Step, path);
            else
                for (int s = first; s < all; s++)
                {
                    bare.Play(s, s + 1, Step, path);
                    watch.FloorStepped(bare.World);
                }
            long floorTicks = Stopwatch.GetTimestamp() - start;
            contacts = Math.Max(contacts, AetherFloor.TouchingContacts(bare.World));
            float deviation = Deviation(tape, path);
            if (b == 0)
            {
                checkedDeviation = deviation;
                if (!(deviation <= PathTolerance))
                    throw new InvalidOperationException($"the bare world's astro strayed {deviation:g3} units from the game's within {all} steps (at most {PathTolerance} allowed): the floor is not doing the game's work");
                continue;
            }
            worst = MathF.Max(worst, deviation);
            if (all - first <= 0) continue;
            whole[b] = true;
            timedSteps[b] = all - first;
            floor.Add(floorTicks * tickMicros / (all - first));
        }

        // The game, timed, over the very same blocks of the same play.
        play = make();
        var game = new List<double>();
        for (int b = 0; b < blocks; b++)
        {
            if (b == 1) for (int i = 0; i < warmUp; i++) play.Frame();
            var astro = AstroBody(play);
            if (astro?.Position != starts[b].Position || astro?.LinearVelocity != starts[b].Velocity || play.Restarts != starts[b].Restarts)
                throw new InvalidOperationException($"two plays of the same level with the same seed went apart by block {b} (astro at {starts[b].Position}, then at {astro?.Position}): the game is not deterministic here");
            long ticks = 0;
            for (int i = 0; i < CheckSteps; i++)
            {
                long t = play.Frame();
                if (i > 0) ticks += t;
                watch?.GameStepped(play.Scene.Physics.Library);
            }
            if (!whole[b]) continue;
            steps += timedSteps[b];
            game.Add(ticks * tickMicros / timedSteps[b]);
        }
        return new StepCost(Median(game), Median(floor), bodies, fixtures, contacts, steps, checkedDeviation, worst);
    }

    internal static nkast.Aether.Physics2D.Dynamics.Body? AstroBody(LevelPlay play) => play.Game.CurrAstro?.Rigidbody2D.Handle?.Body;

    private static float Deviation(StepTape tape, nkast.Aether.Physics2D.Common.Vector2[] path)
    {
        float worst = 0f;
        for (int i = 0; i < tape.Steps; i++)
        {
            var g = tape.AstroPath[i];
            if (float.IsNaN(g.X)) continue;
            float d = (path[i] - g).Length();
            if (!(d <= worst)) worst = d; // NaN (the floor lost its astro) is the worst
        }
        return worst;
    }

    /// <summary>Looks at the game's library world after each of its measured steps and at the
    /// floor's after each of its own. The floor's look runs inside its timed stretch: a watch
    /// that counts more than the world's own phase timings makes that figure larger.</summary>
    public interface IStepWatch
    {
        void GameStepped(nkast.Aether.Physics2D.Dynamics.World world);
        void FloorStepped(nkast.Aether.Physics2D.Dynamics.World world);
    }

    public readonly record struct Allocation(double BytesPerFrame, int AllocatingFrames, int Frames, int Gen0, int Gen1, int Gen2, int Restarts, double FloorBytesPerFrame);

    /// <summary>Bytes the game's frames allocate over <paramref name="frames"/> frames of steered
    /// play at 60 frames a second, after <see cref="WarmUp"/> (the scripted finger, the frames that
    /// end a level and the level restarts are outside the count; the collection counts cover the
    /// game's stretch only). The bare library world's own allocation is sampled afterwards, on
    /// copies taken every 250 frames of further play, so its copying counts in no figure of the game.</summary>
    public static Allocation MeasureAllocation(int level, int frames, int warmUp = 600)
    {
        var play = new LevelPlay(level, frameDelta: 1f / 60f);
        WarmUp(play, warmUp);
        int restarts = play.Restarts;
        // Whatever ran before (warm-up, earlier rows) is collected now, so its garbage cannot
        // bring on a collection within the stretch.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = play.Restarts;
            long bytes = FrameAllocation(play);
            // Restarting the level, or the frame that ends it (the next level is built in it), is
            // not a steady frame of play.
            if (play.Restarts != before || play.Game.GameState != Astrofall.Game.GameStates.Active) { i--; continue; }
            total += bytes;
            if (bytes > 0) allocating++;
        }
        int gen0 = GC.CollectionCount(0) - g0, gen1 = GC.CollectionCount(1) - g1, gen2 = GC.CollectionCount(2) - g2;
        int gameRestarts = play.Restarts - restarts;

        // The bare library world of the same bodies, driven as the game drives its own, allocates
        // too (contacts made as pairs meet): the floor of this row.
        long floorBytes = 0;
        int floorSteps = 0;
        var tape = new StepTape(() => AstroBody(play));
        var path = new nkast.Aether.Physics2D.Common.Vector2[256];
        for (int i = 0; i < frames; i += 50)
        {
            if (play.Game.GameState != Astrofall.Game.GameStates.Active) play.Frame();
            var library = play.Scene.Physics.Library;
            var bare = new AetherFloor(library);
            tape.Begin(library);
            var astro = AstroBody(play);
            int ended = play.Restarts;
            play.Scene.Physics.LibraryWatch = tape;
            for (int k = 0; k < 50; k++)
            {
                tape.Frame = k;
                play.Frame();
            }
            play.Scene.Physics.LibraryWatch = null;
            if (play.Restarts != ended) continue;
            int first = 0;
            while (first < tape.Steps && tape.StepFrames[first] == 0) first++;
            bare.Load(tape, astro);
            bare.Play(0, first, Step, path);
            long start = GC.GetAllocatedBytesForCurrentThread();
            bare.Play(first, tape.Steps, Step, path);
            floorBytes += GC.GetAllocatedBytesForCurrentThread() - start;
            floorSteps += tape.Steps - first;
        }
        return new Allocation(total / (double)frames, allocating, frames, gen0, gen1, gen2, gameRestarts,
            floorSteps == 0 ? 0 : floorBytes / (double)floorSteps * play.Host.FrameDelta / Step);
    }

    /// <summary>Plays <paramref name="frames"/> frames and on until the level has been played through
    /// once. What the game does once per process (find a timed call's method by name, grow a pool or
    /// a list to its peak, open a sound channel's voice) is start-up, not a steady frame of play.</summary>
    public static void WarmUp(LevelPlay play, int frames)
    {
        for (int i = 0; i < frames; i++) play.Frame();
        for (int i = 0; i < 100_000 && play.Restarts == 0; i++) play.Frame();
    }

    private static long FrameAllocation(LevelPlay play)
    {
        // The restart (if any) happens inside Frame before the tick; count only the tick.
        if (play.Game.GameState != Astrofall.Game.GameStates.Active)
        {
            play.Frame();
            return 0;
        }
        play.Player.ChooseInput();
        long before = GC.GetAllocatedBytesForCurrentThread();
        play.Scene.Tick(play.Host.FrameDelta);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        play.Player.WatchFrame();
        return bytes;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
