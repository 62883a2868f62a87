using System.Globalization;
using Astrofall.Engine;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Endless;

/// <summary>
/// One run down the endless course, on the game's thread: takes each proven level from the
/// worker, loads it under the levels holder as an authored level, imports it into a record (and
/// drops the authored object), and asks the
/// worker for the one after. Counts the distance: the lengths of the levels passed.
/// </summary>
public sealed class EndlessCourse : IDisposable
{
    private readonly Scene m_scene;
    private readonly EndlessWorker m_worker;
    private int m_runSeed;
    private int m_nextDepth;

    public EndlessCourse(Scene scene, int runSeed, int startDepth = 0, string? contentRoot = null, DateOnly? day = null)
    {
        m_scene = scene;
        Day = day;
        m_worker = new EndlessWorker(contentRoot);
        Restart(runSeed, startDepth);
    }

    /// <summary>The level being played (null before the first arrives).</summary>
    public Level? Current { get; private set; }
    public int CurrentSeed { get; private set; }
    /// <summary>The depth of the level being played: 0 for the first of a run.</summary>
    public int Depth { get; private set; }
    /// <summary>Units fallen through the levels passed in this run.</summary>
    public int Distance { get; private set; }
    public int RunSeed => m_runSeed;
    /// <summary>The day of a course of the day (its seed comes from the date), or null for a free run.</summary>
    public DateOnly? Day { get; }
    /// <summary>Stars eaten in this run, in the levels passed.</summary>
    public int Stars { get; private set; }
    public int StartDepth { get; private set; }
    public EndlessWorker Worker => m_worker;

    /// <summary>Starts a new run from <paramref name="startDepth"/> (the worker drops what it was doing).</summary>
    public void Restart(int runSeed, int startDepth = 0)
    {
        m_runSeed = runSeed;
        StartDepth = Depth = m_nextDepth = Math.Clamp(startDepth, 0, EndlessDifficulty.MAX_DEPTH);
        Distance = 0;
        Stars = 0;
        m_worker.Request(FirstSeed(runSeed, m_nextDepth), m_nextDepth);
    }

    /// <summary>Counts the current level as passed, with the <paramref name="eaten"/> stars eaten in it.</summary>
    public void LevelPassed(int eaten = 0)
    {
        Distance += (int)MathF.Round(Current?.LevelLenght ?? 0f);
        Stars += eaten;
    }

    /// <summary>The seed of the run for the course of <paramref name="day"/>: the same everywhere.</summary>
    public static int DailySeed(DateOnly day) =>
        (int)((uint)(day.Year * 10000 + day.Month * 100 + day.Day) * 2654435761u ^ 0x5DA11Eu);

    /// <summary>The seed a new run after <paramref name="runSeed"/> plays: another course, except
    /// that the course of the day stays the same all day.</summary>
    public int NextRunSeed() => Day != null ? m_runSeed : unchecked(m_runSeed + 1);

    /// <summary>Makes the next proven level current once the worker has it: loads and imports it
    /// and asks for the one after. False while it is not ready yet.</summary>
    public bool TryAdvance()
    {
        if (!m_worker.TryTake(out var find)) return false;
        var level = find.Level;
        var manager = ManagerView.Instance;
        var problems = new List<LevelProblem>();
        var path = Path.Combine(manager.LevelsFolder, EndlessCheckedLevel.NameOf(level.Seed, level.Depth) + ".tmj");
        var levelObject = manager.LevelLoader!.LoadText(level.MapJson, path, manager.LevelsHolder, problems);
        var record = levelObject == null ? null : manager.ImportLevel(levelObject);
        // The record keeps copies of all it needs: the authored object can go at once.
        if (levelObject != null) m_scene.Destroy(levelObject);
        if (record == null)
        {
            // It loaded in the check; a fault here is the game's own. Try the next seed.
            foreach (var p in problems) m_scene.Log.Warning(p.ToString());
            m_worker.Request(level.Seed + 1, level.Depth);
            return false;
        }
        m_scene.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"endless: depth {level.Depth} ({EndlessTheme.ForDepth(level.Depth).Name}, {record.LevelLenght} units): seed {level.Seed}, {find.Discarded} seed(s) discarded"));
        foreach (var reason in find.Reasons) m_scene.Log.Debug("endless: discarded " + reason);

        Current = record;
        CurrentSeed = level.Seed;
        Depth = level.Depth;
        // The last depth repeats (fresh seeds each time) once reached.
        m_nextDepth = Math.Min(level.Depth + 1, EndlessDifficulty.MAX_DEPTH);
        m_worker.Request(FirstSeed(m_runSeed, m_nextDepth), m_nextDepth);
        return true;
    }

    public void Dispose() => m_worker.Dispose();

    /// <summary>The first seed tried for the level at <paramref name="depth"/> of the run of <paramref name="runSeed"/>.</summary>
    public static int FirstSeed(int runSeed, int depth) =>
        (int)(((uint)runSeed * 2246822519u) ^ ((uint)depth * 3266489917u));

    /// <summary>The seed the scene's random source restarts from before the level of
    /// <paramref name="levelSeed"/> is built, so its loose obstacles lie where the checks saw them.</summary>
    public static int FillSeed(int levelSeed) => (int)((uint)levelSeed * 2654435761u >> 1);
}
