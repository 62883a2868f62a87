/*
 * Plays level 0 through the autoplay course to check the ghost shown on a second play, then
 * exercises the ghost store directly on temporary folders. In the course tests a steered run has
 * to pass first, so that there is a best run to show, and a passive player then falls through the
 * same level. The trajectory test observes both plays through the host's AfterFrame callback,
 * which must be set before the frames it is to see. The store tests need no scene: they write,
 * reload and list real files, and delete their folder afterwards.
 */
using System.Numerics;
using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Replay;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Settings;

namespace Astrofall.Tests.Player;

/// <summary>The best run of a level is kept and shown as a ghost when the level is played again.</summary>
public sealed class GhostRunTests
{
    /// <summary>
    /// Searches the scene's root objects and takes the first GhostRuns found beneath one; First
    /// throws if there is none, so a test stops here rather than on a later null.
    /// </summary>
    private static GhostRuns GhostsOf(AutoplayCourse course) =>
        course.Host.Scene.Roots.Select(r => r.GetComponentInChildren<GhostRuns>()).First(g => g != null)!;

    /// <summary>The astro's positions as drawn (relative to the level's zero, as the ghost keeps
    /// them) after every frame of play.</summary>
    private static List<Vector2> Watch(AutoplayCourse course, Func<bool> playing)
    {
        // Returned still empty: the callback below goes on filling this same list while the caller
        // plays.
        var seen = new List<Vector2>();
        course.Host.AfterFrame = _ =>
        {
            var game = course.Game;
            if (!playing() || game.GameState != GameStates.Active || game.CurrAstro == null) return;
            var p = game.CurrAstro.Transform.DrawPosition;
            // The zero point is in level units, so it is scaled before being subtracted; with a
            // zero of -10 and a scale of 0.5, a drawn y of -7 is kept as -2.
            seen.Add(new Vector2(p.X, p.Y - game.CurrLevelZeroPoint * ManagerView.Instance.MainSceneScaleFactor));
        };
        return seen;
    }

    [Fact]
    public void A_kept_ghost_follows_the_recorded_trajectory_exactly()
    {
        var course = AutoplayCourse.Create(seed: 21);
        var ghosts = GhostsOf(course);
        bool first = true;
        // The lambda reads the variable itself, not its value now, so clearing first later ends
        // the recording.
        var recorded = Watch(course, () => first);
        var run = course.Steering().PlayLevel();
        Assert.True(run.Passed, run.Describe());

        var kept = ghosts.Store.Best(0)!;
        Assert.Equal(recorded.Count, kept.Count);
        // Compared with no tolerance: the kept positions must be the drawn ones to the last bit.
        for (int i = 0; i < kept.Count; i++) Assert.Equal(recorded[i], kept.PositionAt(i));
        Assert.Equal(run.Eaten, kept.StarsEaten);

        // Played again (a fall with no steering), the ghost is where the kept run was at each moment.
        first = false;
        course.Host.AfterFrame = null;
        course.StartLevel(0);
        var passive = course.Passive();
        int compared = 0;
        // Set before play starts so that the ghost's first shown frame is compared with index 0;
        // the index then advances once per frame on which a ghost is shown.
        course.Host.AfterFrame = _ =>
        {
            if (ghosts.ShownGhost == null) return;
            var p = ghosts.GhostObject.Transform.Position;
            float zero = course.Game.CurrLevelZeroPoint * ManagerView.Instance.MainSceneScaleFactor;
            Assert.Equal(kept.PositionAt(compared), new Vector2(p.X, p.Y - zero));
            compared++;
        };
        passive.Start();
        while (passive.Playing && passive.Played < 60f) passive.PlayFrame();

        // Without this the test would pass even if no ghost appeared, since the callback returns
        // early then.
        Assert.True(compared > 100, $"the ghost was compared over {compared} frames");
    }

    [Fact]
    public void With_ghost_runs_off_no_ghost_is_drawn()
    {
        var course = AutoplayCourse.Create(seed: 21);
        var ghosts = GhostsOf(course);
        Assert.True(course.Steering().PlayLevel().Passed);
        // Switched off after the run was made but before the level restarts, so a missing ghost is
        // due to the setting and not to the lack of a run.
        SettingsController.For(course.Host.Scene).GhostRuns = false;

        course.StartLevel(0);
        var passive = course.Passive();
        passive.Start();
        for (int i = 0; i < 120 && passive.Playing; i++)
        {
            passive.PlayFrame();
            Assert.False(ghosts.GhostObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_best_run_is_kept_in_the_data_folder_and_a_broken_file_is_ignored()
    {
        string folder = Directory.CreateTempSubdirectory("astrofall-ghosts-").FullName;
        try
        {
            var track = new GhostTrack { StarsEaten = 7 };
            for (int i = 0; i < 50; i++) track.Add(i / 60f, new Vector2(i * 0.01f, -i * 0.1f), i, i % 2 == 0);
            new GhostStore(folder, new MemoryLog()).Keep(3, track, new ReplayData { Game = "Astrofall test", ScreenWidth = 1080, ScreenHeight = 1920 });

            // A second store on the same folder has to read the file, so the byte comparison
            // covers the whole trip through the disk.
            var back = new GhostStore(folder, new MemoryLog()).Best(3)!;
            Assert.Equal(track.ToBytes(), back.ToBytes());
            Assert.False(File.Exists(Path.Combine(folder, GhostStore.FOLDER, "level_03.replay.tmp")));
            // A worse run does not replace the best; a better one does.
            Assert.False(new GhostTrack { StarsEaten = 6 }.Beats(back));

            // The first line looks like a replay header and the rest does not parse; Best must
            // return null and log the file's name instead of throwing.
            File.WriteAllText(Path.Combine(folder, GhostStore.FOLDER, "level_04.replay"), "astrofall-replay 1\ngarbage");
            var log = new MemoryLog();
            Assert.Null(new GhostStore(folder, log).Best(4));
            Assert.Contains(log.Lines, l => l.Contains("level_04.replay"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_link_planted_at_a_ghosts_temporary_name_is_removed_at_start_and_its_target_never_written()
    {
        string folder = Directory.CreateTempSubdirectory("astrofall-ghosts-").FullName;
        try
        {
            string ghosts = Path.Combine(folder, GhostStore.FOLDER), victim = Path.Combine(folder, "victim.txt");
            Directory.CreateDirectory(ghosts);
            File.WriteAllText(victim, "keep me");
            File.CreateSymbolicLink(Path.Combine(ghosts, "level_00.replay.tmp"), victim);
            // A second kind of leftover, with an extra part in its name, so that clearing just the
            // plain .tmp name is not enough.
            File.WriteAllText(Path.Combine(ghosts, "level_01.replay.0123456789ab.tmp"), "half a ghost from a crash");

            var store = new GhostStore(folder, new MemoryLog());
            // Checked before Keep, so the constructor alone must have emptied the folder;
            // victim.txt lies one level up and is not listed.
            Assert.Empty(Directory.GetFileSystemEntries(ghosts));
            store.Keep(0, new GhostTrack { StarsEaten = 3 }, new ReplayData { Game = "Astrofall test", ScreenWidth = 1080, ScreenHeight = 1920 });

            Assert.Equal("keep me", File.ReadAllText(victim));
            Assert.Equal(["level_00.replay"], Directory.GetFileSystemEntries(ghosts).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
