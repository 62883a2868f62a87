using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Levels;

namespace Astrofall.Endless;

/// <summary>A generated level and what its checks found.</summary>
/// <param name="Seed">The seed it was generated from.</param>
/// <param name="Depth">Its depth in the endless course.</param>
/// <param name="MapJson">The level as Tiled JSON, what the game loads.</param>
/// <param name="Problems">What check-levels reports for it (none for a fair level).</param>
/// <param name="Steering">How the steering player did (default when not played).</param>
/// <param name="Passive">How the passive player did (default when not played).</param>
/// <param name="Rejection">Why the level is unfair, or null when it passed every check.</param>
public sealed record EndlessCheckedLevel(int Seed, int Depth, string MapJson, IReadOnlyList<LevelProblem> Problems,
    AutoplayResult Steering, AutoplayResult Passive, string? Rejection)
{
    public bool Fair => Rejection == null;

    /// <summary>The level's name in the game and in its check reports.</summary>
    public static string NameOf(int seed, int depth) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"endless_{depth}_{seed}");
}

/// <summary>
/// Proves a generated level fair before anyone plays it, headless, in a whole game scene of its
/// own: the level loads with no check-levels problem; the steering player passes it; the passive
/// player (one touch, then nothing) fails it, eating at most 70 % of the stars needed; and in
/// neither run does the astro stall (move less than 0.05 units over any 3 s). A checker serves one thread: it keeps its own content catalogue
/// and builds its scenes on the calling thread, whose controller instances they become.
/// </summary>
public sealed class EndlessFairness
{
    /// <summary>Seconds of play the players get before a level counts as never ending.</summary>
    public const float TIME_LIMIT = 150f;
    private const int SCENE_SEED = 7;
    /// <summary>The most the passive player may eat of the stars needed, in tenths.</summary>
    public const int PASSIVE_SHARE_TENTHS = 7;

    private readonly ContentCatalog m_content;
    private readonly EndlessGenerator m_generator;
    private readonly string m_levelsFolder;

    public EndlessFairness(string? contentRoot = null)
    {
        m_content = new ContentCatalog(contentRoot);
        m_generator = new EndlessGenerator(new EndlessPalette(m_content.ReadText(EndlessPalette.TILESET_NAME)));
        m_levelsFolder = Path.Combine(m_content.Root, "levels");
    }

    public EndlessGenerator Generator => m_generator;

    /// <summary>Set by another thread to give up a check in progress (its result is then unfair).</summary>
    public volatile bool Cancelled;

    /// <summary>Generates the level of <paramref name="seed"/> at <paramref name="depth"/> and checks it.</summary>
    public EndlessCheckedLevel Check(int seed, int depth) => Check(seed, depth, m_generator.Generate(seed, depth).ToJson());

    /// <summary>Checks the level <paramref name="json"/> (generated from <paramref name="seed"/>).</summary>
    public EndlessCheckedLevel Check(int seed, int depth, string json)
    {
        try
        {
            return CheckPlaying(seed, depth, json);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the game's own on this level: the seed is discarded like any unfair one.
            return new EndlessCheckedLevel(seed, depth, json, [], default, default,
                $"the level could not be played: {e.GetType().Name}: {e.Message}");
        }
    }

    private EndlessCheckedLevel CheckPlaying(int seed, int depth, string json)
    {
        // As though the file lay among the level files: its tileset and names resolve as theirs do.
        var path = Path.Combine(m_levelsFolder, EndlessCheckedLevel.NameOf(seed, depth) + ".tmj");
        List<LevelProblem> problems = [];
        var course = AutoplayCourse.Create(SCENE_SEED, m_content, (loader, holder) =>
        {
            loader.LoadText(json, path, holder, problems);
            return problems;
        });
        if (problems.Count > 0 || course.Parts.LevelProblemCount > 0)
            return new EndlessCheckedLevel(seed, depth, json, problems, default, default, $"check-levels: {problems[0]}");

        var steering = Play(course, course.Steering(), seed);
        if (Cancelled) return new EndlessCheckedLevel(seed, depth, json, problems, steering, default, "cancelled");
        if (steering.Stalled) return Rejected("the steering player stalled: " + steering.Describe());
        if (!steering.Passed) return Rejected("the steering player did not pass it: " + steering.Describe());

        var passive = Play(course, course.Passive(), seed);
        if (Cancelled) return new EndlessCheckedLevel(seed, depth, json, problems, steering, passive, "cancelled");
        if (passive.Stalled) return Rejected("the passive player stalled: " + passive.Describe(), passive);
        if (passive.Passed) return Rejected("the passive player passed it: " + passive.Describe(), passive);
        if (!passive.Judged) return Rejected("the passive player never reached the pass line: " + passive.Describe(), passive);
        // Failing by a star proves little: not steering must leave the level far from passed.
        if (passive.Eaten * 10 > passive.Needed * PASSIVE_SHARE_TENTHS)
            return Rejected($"the passive player came close to passing it (more than {PASSIVE_SHARE_TENTHS * 10} % of the needed stars): " + passive.Describe(), passive);
        return new EndlessCheckedLevel(seed, depth, json, problems, steering, passive, null);

        EndlessCheckedLevel Rejected(string why, AutoplayResult passiveResult = default) =>
            new(seed, depth, json, problems, steering, passiveResult, why);
    }

    /// <summary>Builds the level afresh, its loose obstacles laid from <paramref name="fillSeed"/>
    /// as the game lays them, and plays it to its judgement.</summary>
    private AutoplayResult Play(AutoplayCourse course, ScriptedPlayer player, int fillSeed)
    {
        // A passed level is carrying the astro on: let it arrive, so the rebuild starts afresh.
        for (int i = 0; i < 1000 && course.Game.GameState == Game.GameStates.TransitionToNextLevel; i++) course.Host.Step();
        course.Host.Scene.Random.Reseed(EndlessCourse.FillSeed(fillSeed));
        course.StartLevel(0);
        player.Start();
        while (player.Playing && player.Played < TIME_LIMIT && !Cancelled) player.PlayFrame();
        return player.Result;
    }
}
