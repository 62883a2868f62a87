/*
 * Runs a small world with a falling body, a routine, a timed call, a tween and a sound, and checks
 * what Scene.Paused does to each. World starts them all in its constructor, and Snapshot gathers
 * their state in one tuple that the tests compare by value. One test compares a world with itself
 * across a pause, another compares it with a twin that was never paused.
 */
using System.Collections;
using System.Numerics;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Core;

/// <summary>A paused scene stands still in every clock it has, and goes on from there.</summary>
public class PauseTests
{
    /// <summary>
    /// Counts its own updates, routine steps and timed calls. WhilePaused feeds UpdatesWhilePaused,
    /// which is how the menu's counter goes on during a pause while the game's counter stops.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates, Ticks, TimedCalls;
        public bool WhilePaused;
        protected internal override void Update() => Updates++;
        protected internal override bool UpdatesWhilePaused => WhilePaused;
        public void Fire() => TimedCalls++;

        public IEnumerator CountFrames()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private sealed class World
    {
        public readonly HeadlessHost Host = new(frameDelta: 0.02f);
        public readonly Rigidbody2D Body;
        public readonly Counter Game, Menu;
        public readonly AudioChannel Channel;
        public readonly RecordingAudioBackend Audio;
        public float TweenValue;

        public World()
        {
            var scene = Host.Scene;
            Audio = new RecordingAudioBackend(scene.Clock);
            scene.Audio.Backend = Audio;
            scene.Physics.Gravity = new Vector2(0f, -9.8f);
            var ball = new SceneObject(scene, "Ball");
            Body = ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
            Game = ball.AddComponent<Counter>();
            Menu = new SceneObject(scene, "Menu").AddComponent<Counter>();
            Menu.WhilePaused = true;
            Channel = ball.AddComponent<AudioChannel>();
            Channel.Clip = new AudioClip("hum", null, length: 1f);
            // One frame runs first, so the routine, the timed call, the tween and the sound all
            // begin at the same game time.
            Host.Step();
            Game.StartRoutine(Game.CountFrames());
            Game.Invoke(nameof(Counter.Fire), 0.5f);
            Tween.Value(ball, 0f, 1f, 1f).SetEase(Ease.Linear).OnUpdate(v => TweenValue = v);
            Channel.Play();
        }

        public (float Time, Vector3 Position, int Ticks, int Timed, float Tween, bool Playing, int Updates) Snapshot() =>
            (Host.Scene.Clock.Time, Body.Transform.Position, Game.Ticks, Game.TimedCalls, TweenValue, Channel.IsPlaying, Game.Updates);
    }

    [Fact]
    public void Nothing_moves_while_paused_except_what_is_meant_to()
    {
        var w = new World();
        w.Host.Step(10);
        var before = w.Snapshot();
        int menuUpdates = w.Menu.Updates;

        w.Host.Scene.Paused = true;
        w.Host.Step(300); // six seconds: longer than the tween, the timed call and the sound
        var during = w.Snapshot();

        Assert.Equal(before, during);
        Assert.True(w.Audio.Paused);
        // The menu gets exactly one update for each paused frame.
        Assert.Equal(menuUpdates + 300, w.Menu.Updates);
        // The clock's own time still runs, for whatever animates a menu.
        Assert.True(w.Host.Scene.Clock.UnscaledTime > 6f);

        // And what stood still was alive: one frame later every clock has moved on.
        w.Host.Scene.Paused = false;
        // Without this step the test would also pass if the things observed had simply been dead
        // from the start.
        w.Host.Step();
        var after = w.Snapshot();
        Assert.True(after.Time > during.Time && after.Position.Y < during.Position.Y && after.Ticks > during.Ticks && after.Tween > during.Tween);
    }

    [Fact]
    public void After_a_pause_everything_goes_on_exactly_where_it_stopped()
    {
        var paused = new World();
        var straight = new World();
        paused.Host.Step(10);
        straight.Host.Step(10);

        paused.Host.Scene.Paused = true;
        // The length of the pause must leave no trace: both worlds have 10 game frames behind them
        // when the comparison begins.
        paused.Host.Step(137);
        paused.Host.Scene.Paused = false;
        Assert.False(paused.Audio.Paused);

        for (int frame = 0; frame < 60; frame++)
        {
            paused.Host.Step();
            straight.Host.Step();
            var a = paused.Snapshot();
            var b = straight.Snapshot();
            // Zeroing Updates on both sides takes it out of the comparison. The other values must
            // match exactly, with no tolerance for floats.
            Assert.Equal(b with { Updates = 0 }, a with { Updates = 0 });
        }
        // The sound ended a second after it began, not counting the pause.
        Assert.False(paused.Channel.IsPlaying);
        // 70 game frames make 1.4 s, past the 0.5 s timed call and the 1 s sound, so a call
        // repeated after the pause would show here.
        Assert.Equal(1, paused.Game.TimedCalls);
    }

    [Fact]
    public void No_sound_starts_while_paused()
    {
        var w = new World();
        // 60 frames are 1.2 s, so the sound begun in the constructor is over. IsPlaying could then
        // be true only if the new Play got through.
        w.Host.Step(60);
        int plays = w.Audio.Plays.Count;
        w.Host.Scene.Paused = true;
        w.Channel.Play();
        Assert.Equal(plays, w.Audio.Plays.Count);
        Assert.False(w.Channel.IsPlaying);
    }
}
