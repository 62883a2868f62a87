/*
 * Checks that StateController keeps the best score of each level and the last level saved, and
 * that both live on in the file behind ProgressStore. Most tests go through Launch, which puts a
 * new scene, controller and store over the folder held by the test object, then save scores and
 * read them back through the controller or straight from the store's keys. Calling Launch again in
 * one test shows what came from disk, not from memory. Dispose removes the folder afterwards.
 */
using Astrofall.Engine;
using Astrofall.Engine.Storage;
using Astrofall.Game;

namespace Astrofall.Tests.Game;

/// <summary>High scores and the last level, kept in a store in a temporary folder.</summary>
public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the new Guid keeps one
    /// case's saved scores out of the next.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-progress-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog m_log = new();

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and a test that never saves may not
        // have created it.
        if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
    }

    // A fresh scene and store over the same folder each time: a second call is a relaunch.
    private StateController Launch()
    {
        var scene = SceneSetup.Create();
        scene.Log = m_log;
        var state = new SceneObject(scene, "StateController").AddComponent<StateController>();
        state.Store = new ProgressStore(m_folder, m_log);
        return state;
    }

    [Fact]
    public void Instances_are_set_when_the_controllers_are_created()
    {
        var scene = SceneSetup.Create();
        var controllers = new SceneObject(scene, "Controllers");
        var state = new SceneObject(scene, "StateController", controllers.Transform).AddComponent<StateController>();
        var analytics = new SceneObject(scene, "AnalyticsController", controllers.Transform).AddComponent<AnalyticsController>();

        Assert.Same(state, StateController.Instance);
        Assert.Same(analytics, AnalyticsController.Instance);
    }

    public static TheoryData<int[], bool[], int> ScoreRuns => new()
    {
        { [0], [false], 0 },                        // nothing to beat a missing key with
        { [5, 5, 7], [true, false, true], 7 },      // equal is not better
        { [7, 3], [true, false], 7 },               // a lower score leaves the best one
        { [-4], [false], 0 },                       // a negative score is never stored
    };

    [Theory]
    [MemberData(nameof(ScoreRuns))]
    public void A_score_is_kept_only_when_it_beats_the_stored_one(int[] scores, bool[] expected, int best)
    {
        var state = Launch();
        var results = new bool[scores.Length];
        // The saves share one store, so order matters: 7 then 3 gives true, false and leaves 7 as
        // the best.
        for (int i = 0; i < scores.Length; i++) results[i] = state.SaveLevel(3, scores[i]);

        Assert.Equal(expected, results);
        Assert.Equal(best, state.GetLevelHighScore(3));
        Assert.Equal(3, state.Store.Get("Level"));
        // A best of 0 reads the same whether zero was stored or nothing was, so the key itself is
        // checked.
        Assert.Equal(best > 0, state.Store.HasKey("Level_3_Score"));
    }

    [Fact]
    public void Every_save_records_its_level_even_without_a_new_high_score()
    {
        var state = Launch();
        state.SaveLevel(2, 10);
        state.SaveLevel(5, 0);

        Assert.Equal(5, state.Store.Get("Level"));
        Assert.Equal(10, state.GetLevelHighScore(2));
        Assert.False(state.Store.HasKey("Level_5_Score"));
    }

    [Fact]
    public void Progress_survives_a_relaunch()
    {
        var first = Launch();
        first.SaveLevel(0, 12);
        first.SaveLevel(4, 30);
        // Saving level 1 last, with no score, separates the two values: "Level" becomes 1 while
        // the highest opened level stays 4.
        first.SaveLevel(1, 0);

        var again = Launch();
        Assert.Equal(1, again.Store.Get("Level"));
        Assert.Equal(12, again.GetLevelHighScore(0));
        Assert.Equal(30, again.GetLevelHighScore(4));
        Assert.Equal(4, again.GetHighestOpenedLevel());
        Assert.True(File.Exists(Path.Combine(m_folder, ProgressStore.FileName)));
    }

    public static TheoryData<int[], int> OpenedLevels => new()
    {
        { [], -1 },
        { [0, 4], 4 },
        { [11], 11 },
        { [98], 98 },     // the last slot scanned: the 99th level
        { [99], -1 },     // past the slots: never seen
        { [4, 99], 4 },
    };

    [Theory]
    [MemberData(nameof(OpenedLevels))]
    public void The_highest_opened_level_is_the_last_slot_with_a_high_score(int[] levelsWithScores, int expected)
    {
        var state = Launch();
        // A score of 1 is enough to beat a missing entry, so each listed level gets its key.
        foreach (int level in levelsWithScores) state.SaveLevel(level, 1);

        Assert.Equal(expected, state.GetHighestOpenedLevel());
    }

    [Fact]
    public void A_corrupt_file_starts_empty_and_is_written_anew()
    {
        Directory.CreateDirectory(m_folder);
        // The JSON breaks off inside its second key; the intact "Level": 3 before it is not
        // salvaged, so "Level" reads 0 below.
        File.WriteAllText(Path.Combine(m_folder, ProgressStore.FileName), "{\"Level\": 3, \"Level_3_Sco");

        var state = Launch();
        Assert.Equal(-1, state.GetHighestOpenedLevel());
        Assert.Equal(0, state.Store.Get("Level"));

        Assert.True(state.SaveLevel(2, 9));
        // Reading through a new launch proves that the save replaced the broken file with one that
        // loads.
        Assert.Equal(9, Launch().GetLevelHighScore(2));
    }
}
