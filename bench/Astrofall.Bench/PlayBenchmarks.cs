using System.Diagnostics;

namespace Astrofall.Bench;

/// <summary>The headless measures of steered play: cost per physics step against the bare
/// library floor, and allocation per frame.</summary>
public static class PlayBenchmarks
{
    public const float Step = 0.02f;

    public readonly record struct StepCost(double GameMicros, double FloorMicros, int Bodies, int Fixtures, int MostContacts, int Frames)
    {
        public double Ratio => GameMicros / FloorMicros;
    }

    /// <summary>Plays <paramref name="frames"/> frames of one 0.02 s step each, in blocks. Before each
    /// block the library world is copied into a bare one; after the game's block the copy steps as
    /// many times. Both figures are the medians of the blocks' costs per step, so a stall from
    /// another process on the machine moves neither.</summary>
    public static StepCost MeasureSteps(LevelPlay play, int frames, int block = 100, int warmUp = 150, IStepWatch? watch = null)
    {
        for (int i = 0; i < warmUp; i++) play.Frame();
        var game = new List<double>();
        var floor = new List<double>();
        int bodies = 0, fixtures = 0, mostContacts = 0;
        double tickMicros = 1e6 / Stopwatch.Frequency;
        for (int done = 0; done < frames; done += block)
        {
            var poses = AetherFloor.Poses(play.Scene.Physics);
            play.Frame();
            var copy = AetherFloor.CopyOf(play.Scene.Physics, out int b, out int f, poses, Step);
            bodies = Math.Max(bodies, b);
            fixtures = Math.Max(fixtures, f);
            long ticks = 0;
            for (int i = 0; i < block; i++)
            {
                ticks += play.Frame();
                watch?.GameStepped(play.Scene.Physics.Library);
            }
            game.Add(ticks * tickMicros / block);

            copy.Step(Step); // the copy's first step finds its contacts: not a steady step
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < block; i++)
            {
                copy.Step(Step);
                watch?.FloorStepped(copy.World);
                if ((i & 15) == 0) mostContacts = Math.Max(mostContacts, AetherFloor.TouchingContacts(copy.World));
            }
            floor.Add((Stopwatch.GetTimestamp() - start) * tickMicros / block);
        }
        return new StepCost(Median(game), Median(floor), bodies, fixtures, mostContacts, frames);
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

        // The bare library world of the same bodies allocates too (its continuous pass makes shape
        // proxies for moving bodies near fixed ones): the floor of this row.
        long floorBytes = 0;
        int floorSteps = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i % 250 == 0 && play.Game.GameState == Astrofall.Game.GameStates.Active)
            {
                var poses = AetherFloor.Poses(play.Scene.Physics);
                FrameAllocation(play);
                var copy = AetherFloor.CopyOf(play.Scene.Physics, out _, out _, poses, play.Host.FrameDelta);
                copy.Step(Step);
                long start = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < 50; k++) copy.Step(Step);
                floorBytes += GC.GetAllocatedBytesForCurrentThread() - start;
                floorSteps += 50;
            }
            else play.Frame();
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
