/*
 * Checks that play is deterministic by comparing the digests (frames, score and value) of whole
 * headless runs. ScriptedRun plays the real scene from a seed and returns the digest with the
 * recording. One test compares two such runs, then sends the recording through a file and
 * ReplayLaunch.PlayHeadless. Another plays the committed recording against a pinned digest, and
 * the last makes the recording's own path unusable and checks the fallback copy.
 */
using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Replay;
using Astrofall.Replays;
using Astrofall.Scenes;

namespace Astrofall.Tests.Replays;

/// <summary>Determinism: the real scene, a seed and the input give one run, whose recording plays
/// back to the same trajectory and score.</summary>
public sealed class ReplayTests
{
    private static readonly string Committed = Path.Combine(Levels.TestContent.Root, "tests", "Astrofall.Tests", "Replays", "level1_steering.replay");

    // The digest of the committed replay, a run recorded in the window (title, play, a few drags).
    // Anything that changes how the game plays changes it. When that is meant, regenerate on purpose:
    //   dotnet run --project src/Astrofall -- --replay tests/Astrofall.Tests/Replays/level1_steering.replay --headless
    // and put the digest it prints here.
    private const ulong COMMITTED_DIGEST = 0x6d286c42c7a8e3fbUL;

    /// <summary>Taps the title's play button through the UI and lets the steering player play
    /// level 1 for a while, recording every frame.</summary>
    private static (RunDigest Digest, ReplayData Recording) ScriptedRun(int seed)
    {
        var host = new HeadlessHost(1080, 1920, seed);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        // The header must carry the same seed and screen size as the host above, because playback
        // gets its starting conditions from the recording.
        var recorder = new ReplayRecorder(new ReplayData { Game = ReplayLaunch.GameName, Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920 });
        var digest = new RunDigest();
        // The frame input goes in before the first step, so that the recording and the digest both
        // cover the run from its first frame.
        host.FrameInput = new DigestingFrameInput(recorder, digest, parts.Game);
        host.Step(5);
        // FindByName accepts only an active object, so this throws if the title is not showing its
        // button after the five frames.
        var play = FindByName(host.Scene, "PlayButton").Position;
        host.Tap(new System.Numerics.Vector2(play.X, play.Y));
        new SteeringPlayer(host, parts.Game).PlayLevel(timeLimit: 25f);
        return (digest, recorder.Replay);
    }

    private static Engine.Core.Transform FindByName(Engine.Core.Scene scene, string name)
    {
        // Walks the tree depth first with its own stack. The last child pushed is popped first, so
        // of several active objects with one name the one under the later sibling is returned.
        var stack = new Stack<Engine.Core.Transform>(scene.Roots.Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Name == name && t.SceneObject.ActiveInHierarchy) return t;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        throw new InvalidOperationException($"no active object '{name}'");
    }

    [Fact]
    public void A_seeded_scripted_run_is_the_same_twice_and_its_recording_plays_back_to_it()
    {
        var (first, recording) = ScriptedRun(seed: 3);
        var (second, _) = ScriptedRun(seed: 3);

        Assert.True(first.Score > 0, "the run eats stars, so the score says something");
        Assert.Equal((first.Frames, first.Score, first.Value), (second.Frames, second.Score, second.Value));

        string file = Path.Combine(Path.GetTempPath(), $"astrofall-{Guid.NewGuid():N}.replay");
        try
        {
            // Going through the disk puts the file format under test too: a field lost in writing
            // or reading would change the digest.
            ReplayFile.Write(file, recording);
            var replayed = ReplayLaunch.PlayHeadless(ReplayFile.Read(file), new ContentCatalog());
            Assert.Equal((first.Frames, first.Score, first.Value), (replayed.Frames, replayed.Score, replayed.Value));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_committed_replay_keeps_its_digest()
    {
        var digest = ReplayLaunch.PlayHeadless(ReplayFile.Read(Committed), new ContentCatalog());
        // A plain truth check is used in place of Assert.Equal so that the failure prints the new
        // digest in the form to paste above.
        Assert.True(digest.Value == COMMITTED_DIGEST,
            $"the committed replay now gives {digest.Describe()}, pinned {COMMITTED_DIGEST:x16}: if the change of play is meant, regenerate (see above)");
    }

    [Fact]
    public void A_recording_that_cannot_be_written_at_the_end_is_saved_in_the_data_folder_and_the_line_says_where()
    {
        string root = Directory.CreateTempSubdirectory("astrofall-recording-").FullName;
        try
        {
            string blocked = Path.Combine(root, "not-a-folder");
            // A plain file takes the name that the recording needs as a folder, so creating
            // run.replay beneath it fails whatever the user's permissions.
            File.WriteAllText(blocked, "a file where the recording's folder should be");
            string data = Path.Combine(root, "data");
            var host = new HeadlessHost(1080, 1920, seed: 5);
            host.Scene.Log = new MemoryLog();
            var parts = MainScene.Build(host.Scene, new ContentCatalog());
            var recording = new Recording(Path.Combine(blocked, "run.replay"), 5, 1080, 1920, null, parts.Game);
            host.FrameInput = recording.FrameInput;
            host.Step(30);
            var errors = new StringWriter();

            // The result speaks for the path that was asked for: it is false even though the
            // fallback copy in the data folder succeeds.
            Assert.False(recording.Save(data, new StringWriter(), errors));

            var saved = Assert.Single(Directory.GetFiles(data, "recording-*.replay"));
            // The line break after the message leaves an empty last piece; dropping it makes
            // Single count real lines only.
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("saved it to " + saved + " instead", line);
            Assert.Equal(30, ReplayFile.Read(saved).FrameCount);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
