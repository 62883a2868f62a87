/*
 * Checks that recorded input comes back unchanged, both through a replay file and through a
 * running host. The file tests work in a temporary directory: one round-trips a ReplayData, the
 * other feeds broken text to ReplayFile.Read and expects a precise complaint. The host tests need
 * no file: they put a ReplayRecorder or a ReplayPlayer into a HeadlessHost's FrameInput, step the
 * host, then compare what the scene's input or the recording holds. FrameInput has to be set
 * before the first Step, or the early frames would bypass it.
 */
using System.Numerics;
using Astrofall.Engine.Core;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Input;
using Astrofall.Engine.Replay;

namespace Astrofall.Engine.Tests.Replay;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps the
/// allocation count below apart from the other tests in it.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own directory and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("astrofall-replay-tests-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(m_dir, name);

    [Fact]
    public void Every_value_survives_the_file_bit_for_bit()
    {
        var replay = new ReplayData { Game = "Astrofall 1.2.3", Seed = -7, ScreenWidth = 1080, ScreenHeight = 2340 };
        replay.Data["progress.json"] = [0, 1, 2, 255];
        replay.Runs.Add((new InputFrame { Delta = 1f / 60f, Pointer = new Vector2(-0f, float.Epsilon) }, 3));
        // Fills the fields the first run leaves at their defaults. ulong.MaxValue >> 16 sets bits
        // 0 to 47 and 1UL << 47 is the topmost of them, so a mask cut to 32 bits would show up.
        // The delta 0.3333 has to be accepted too, although the refusal message words its limit as
        // 0.333 s.
        replay.Runs.Add((new InputFrame
        {
            Delta = 0.3333f, Pointer = new Vector2(540.25f, 1e-3f), PointerHeld = true, PointerPressed = true, PointerReleased = true,
            KeysPressed = 1UL << 47, KeysDown = ulong.MaxValue >> 16, PadDown = 0x3ff, PadStickX = -0.71f,
            PointerEvents = new PointerEvent[] { new(true, new Vector2(1.5f, 2f)), new(false, new Vector2(3f, -0f)) },
        }, 1));

        ReplayFile.Write(PathOf("a.replay"), replay);
        var back = ReplayFile.Read(PathOf("a.replay"));

        Assert.Equal((replay.Game, replay.Seed, replay.ScreenWidth, replay.ScreenHeight), (back.Game, back.Seed, back.ScreenWidth, back.ScreenHeight));
        Assert.Equal(replay.Data["progress.json"], back.Data["progress.json"]);
        Assert.Equal(replay.Runs, back.Runs);
        // Two runs are stored, but they stand for 3 + 1 = 4 frames: the count sums the repeats.
        Assert.Equal(4, back.FrameCount);
    }

    [Theory]
    [InlineData("", "line 0: ends before the header")]
    [InlineData("a replay\n", "line 1: not a replay")]
    [InlineData("astrofall-replay 1\ngame X\nseed x\n", "line 3: 'x' is not a whole number")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 1\n", "ends before the last frame")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 1\n1 zz 0 0 0 0 0 0 0 -\nend\n", "line 6: 'zz' is not a float's hexadecimal bits")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 1\n0 0 0 0 0 0 0 0 0 -\nend\n", "line 6: a run holds at least one frame")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 1\n1 7fc00000 0 0 0 0 0 0 0 -\nend\n", "line 6: a value is not a finite number")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 1\n1 0 0 0 0 0 0 0 0 x:0:0\nend\n", "line 6: 'x:0:0' is not a press d:X:Y or a release u:X:Y")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\ndata p !!\nframes 0\nend\n", "line 5: data 'p' is not base64")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 90 160\nframes 0\nmore\n", "line 6: expected 'end'")]
    // Every header value is held to what the game accepts from its command line and its clock.
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen -5 1920\nframes 0\nend\n", "line 4: the screen -5x1920 is out of range")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 0\nframes 0\nend\n", "line 4: the screen 1080x0 is out of range")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 2147483647 1920\nframes 0\nend\n", "line 4: the screen 2147483647x1920 is out of range")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 2147483647\nend\n", "line 5: 2147483647 runs of frames is out of range")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 2\n2147483647 0 0 0 0 0 0 0 0 -\n2147483647 0 0 0 0 0 0 0 0 -\nend\n", "line 6: more than 10000000 frames")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 2\n9999999 0 0 0 0 0 0 0 0 -\n2 0 0 0 0 0 0 0 0 -\nend\n", "line 7: more than 10000000 frames")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 3f800000 0 0 0 0 0 0 0 -\nend\n", "line 6: a frame time must be between 0 and 0.333 s")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 bf800000 0 0 0 0 0 0 0 -\nend\n", "line 6: a frame time must be between 0 and 0.333 s")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 0 7149f2ca 0 0 0 0 0 0 -\nend\n", "line 6: a pointer position is beyond")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 0 0 0 8 0 0 0 0 -\nend\n", "line 6: the flags 8 are out of range")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 0 0 0 0 0 0 0 40000000 -\nend\n", "line 6: the stick must be between -1 and 1")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\nframes 1\n1 0 0 0 0 0 0 1ffffffff 0 -\nend\n", "line 6: '1ffffffff' is not a 32-bit hexadecimal number")]
    [InlineData("astrofall-replay 1\ngame X\nseed 1\nscreen 1080 1920\ndata ../x AA==\nframes 0\nend\n", "line 5: '../x' is not a data name")]
    [InlineData("astrofall-replay 1\ngame X\u0007\nseed 1\n", "line 2: the game's name holds control characters")]
    public void A_broken_file_is_refused_naming_the_file_and_the_line(string text, string expected)
    {
        File.WriteAllText(PathOf("b.replay"), text);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(PathOf("b.replay")));
        // The path comes first in the message, so a player with several replays can tell which one
        // was refused.
        Assert.StartsWith("replay " + PathOf("b.replay") + ": ", e.Message);
        // Only a part is compared, because some expected texts leave out the line number or the
        // end of the sentence.
        Assert.Contains(expected, e.Message);
    }

    /// <summary>A recorder's frames, queued into another scene's input, give that scene the same
    /// frame states: pointer taps inside one frame, held keys, pad presses (which the input derives
    /// from the held buttons) and the stick.</summary>
    [Fact]
    public void Recorded_frames_played_into_a_fresh_scene_give_the_same_input_states()
    {
        var live = new HeadlessHost(seed: 1);
        var recorder = new ReplayRecorder(new ReplayData());
        live.FrameInput = recorder;
        var seen = new List<InputFrame>();
        // Runs after each frame and copies the scene's input state into a new InputFrame, so the
        // list shows what the game saw rather than what the recorder stored.
        void Observe(Scene s)
        {
            var f = new InputFrame();
            s.Input.Capture(ref f);
            seen.Add(f);
        }
        live.AfterFrame = Observe;
        live.PointerDown(new Vector2(10, 20));
        live.Step();
        live.PointerMove(new Vector2(30, 20));
        // Pointer, key, pad and stick all change between the first and second frames, then stay
        // put for three frames. The replay must therefore keep a held state apart from a new
        // press.
        live.HoldKey(Key.Space);
        live.SetPadButton(PadButton.A, true);
        live.SetPadStickX(0.5f);
        live.Step(3);
        // The release of the first tap and the whole second tap land in the fifth frame. The
        // pointer is up at the end of it either way, so only the ordered list of pointer events
        // can tell that a second tap happened.
        live.PointerUp(new Vector2(31, 21));
        live.PointerDown(new Vector2(32, 22)); // a second tap begins and ends within the same frame
        live.PointerUp(new Vector2(33, 23));
        live.ReleaseKey(Key.Space);
        live.SetPadButton(PadButton.A, false);
        live.PressKey(Key.P);
        live.Step(2);

        var replayed = new HeadlessHost(seed: 1);
        var player = new ReplayPlayer(recorder.Replay);
        replayed.FrameInput = player;
        var again = new List<InputFrame>();
        replayed.AfterFrame = s =>
        {
            var f = new InputFrame();
            s.Input.Capture(ref f);
            again.Add(f);
            // The frame is added before this check, so a count of 2 means the second frame, the
            // first one stepped with A down. A stays down in frames 3 and 4 and must not count as
            // pressed again there.
            Assert.Equal(s.Input.IsPadButtonPressed(PadButton.A), again.Count == 2);
        };
        replayed.PointerDown(new Vector2(999, 999)); // live input is ignored while a replay plays
        while (!player.Finished) replayed.Step();

        // The live host stepped 1 + 3 + 2 = 6 frames, and the loop above ends by the player's own
        // Finished, so this also shows that it stops at the right frame.
        Assert.Equal(6, player.Played);
        Assert.Equal(seen, again);
        // A shift of a ulong uses only the low six bits of its count, so a key with the value 64
        // would land on bit 0 and be mistaken for another key.
        Assert.True(Enum.GetValues<Key>().Length <= 64, "a frame keeps keys in one 64-bit mask");
    }

    [Fact]
    public void Bits_of_a_recorded_frame_past_the_last_key_and_button_mean_nothing()
    {
        // One real key, the topmost bit of the mask, and the first bit after F5. Only the Space
        // bit may reach the scene.
        ulong keys = (1UL << (int)Key.Space) | (1UL << 63) | (1UL << ((int)Key.F5 + 1));
        uint pad = (1U << (int)PadButton.B) | (1U << 31);
        var frame = new InputFrame { Delta = 0.02f, KeysPressed = keys, KeysDown = keys, PadDown = pad };
        var host = new HeadlessHost(seed: 1);
        // The initializer adds one run to the list, and its count of 2 makes the player give the
        // same frame twice.
        host.FrameInput = new ReplayPlayer(new ReplayData { Runs = { (frame, 2) } });
        var seen = new List<InputFrame>();
        host.AfterFrame = s =>
        {
            var f = new InputFrame();
            s.Input.Capture(ref f);
            seen.Add(f);
        };
        host.Step(2);

        Assert.All(seen, f =>
        {
            Assert.Equal(1UL << (int)Key.Space, f.KeysDown);
            Assert.Equal(1U << (int)PadButton.B, f.PadDown);
        });
        // Pressed keys are taken from the recorded mask and not worked out from the held keys, so
        // a frame repeated by its run presses Space in both frames.
        Assert.Equal(1UL << (int)Key.Space, seen[0].KeysPressed);
        Assert.Equal(1UL << (int)Key.Space, seen[1].KeysPressed); // the recording says pressed again
    }

    [Fact]
    public void Presses_recorded_past_one_block_stay_as_they_were_and_recording_again_after_a_clear_allocates_nothing()
    {
        var live = new HeadlessHost(seed: 1);
        var recorder = new ReplayRecorder(new ReplayData());
        // Room for 1,000 runs covers the 700 below, so growing the list cannot add to the
        // allocations measured later.
        recorder.Replay.Runs.Capacity = 1000;
        live.FrameInput = recorder;
        void Taps(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The X position is the frame's index, so no two frames are equal and each stays a
                // run of its own. It also shows whose events a run holds.
                live.PointerDown(new Vector2(i, 1f));
                live.PointerUp(new Vector2(i, 2f));
                live.Step();
            }
        }

        Taps(700); // 1,400 presses and releases: more than one block holds
        var runs = recorder.Replay.Runs;
        Assert.Equal(700, runs.Count);
        // Checked only after all 700 frames are recorded, so events of an early run that were
        // overwritten by a later one would be found.
        for (int i = 0; i < runs.Count; i++)
            Assert.Equal(new PointerEvent[] { new(true, new Vector2(i, 1f)), new(false, new Vector2(i, 2f)) }, runs[i].Frame.PointerEvents.ToArray());

        // The first clear and ten frames of taps bring the recorder into its reused state. The
        // second clear then starts the measured part from empty.
        recorder.Clear();
        Taps(10);
        recorder.Clear();
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Taps(300);
        // The difference is taken before any assertion runs, as the assertions and their arrays
        // allocate as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The variable still refers to the list fetched before the clears, so this also requires
        // Clear to empty that list in place and not swap in another. The last of 300 frames has
        // index 299.
        Assert.Equal(new PointerEvent[] { new(true, new Vector2(299f, 1f)), new(false, new Vector2(299f, 2f)) }, runs[^1].Frame.PointerEvents.ToArray());
    }
}
