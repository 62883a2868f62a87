/*
 * Drives the built main scene on a headless host and reads the shake offset and the sprites' flash
 * after bursts and shots. xUnit constructs the class anew for each case, so every test starts from
 * its own scene, already in active play. The helpers only trigger an event; its effect is read
 * after the host has stepped.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Effects;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
/// <summary>A bomb's burst and a shot shake the course's picture; a shot flashes the astro white;
/// reduced motion keeps both still. Played in the real scene.</summary>
public class FeelTests
{
    private readonly HeadlessHost m_host;
    private readonly MainSceneParts m_parts;

    public FeelTests()
    {
        m_host = new HeadlessHost(1080, 1920, seed: 4);
        m_host.Scene.Log = new MemoryLog();
        m_parts = MainScene.Build(m_host.Scene, new ContentCatalog());
        m_host.Step();
        m_parts.Hud.UI.StartGameClicked();
        // The level takes some frames to become ready for a touch. The 900-frame cap keeps a stuck
        // start from hanging, and the state assertion below then reports it.
        for (int i = 0; i < 900 && m_parts.Game.GameState != GameStates.WaitForUserStart; i++) m_host.Step();
        m_parts.Game.PointerDown();
        m_host.Step();
        Assert.Equal(GameStates.Active, m_parts.Game.GameState);
    }

    private ScreenShake Shake => ScreenShake.Of(m_host.Scene)!;
    private AstroView Astro => m_parts.Game.CurrAstro!;
    private HitFlash Flash => Astro.GetComponent<HitFlash>()!;

    private void BurstABombBelow()
    {
        var p = Astro.Transform.LocalPosition;
        // The burst's height is given relative to the level's zero point: with the astro at y -20
        // and the zero point at -30, it is -20 + 30 - 1 = 9, one unit below the astro.
        m_parts.Game.ExplodeBomb(new Vector2(p.X, p.Y - m_parts.Game.CurrLevelZeroPoint - 1f));
    }

    private void HitByAShot()
    {
        var shot = new SceneObject(m_host.Scene, "Shot") { Tag = "projectile" }.AddComponent<CircleCollider2D>();
        // The collision is handed to the astro directly, so the test needs no flight or physics
        // contact.
        TestGameScene.CollisionEnter(Astro, shot);
    }

    private List<SpriteRenderer> AstroPictures()
    {
        var list = new List<SpriteRenderer>();
        Astro.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bomb_burst_shakes_the_view_for_a_moment_unless_motion_is_reduced(bool reduceMotion)
    {
        m_parts.Settings.Settings.ReduceMotion = reduceMotion;
        var camera = m_host.Scene.MainCamera!;

        BurstABombBelow();
        m_host.Step(3);
        var cameraBefore = camera.Transform.Position;
        float largest = 0f;
        for (int i = 0; i < 6; i++)
        {
            m_host.Step();
            // The largest of six frames is judged, since a single frame's offset may be small.
            largest = MathF.Max(largest, Shake.Offset.Length());
        }

        if (reduceMotion) Assert.Equal(0f, largest);
        else Assert.InRange(largest, 0.02f, ScreenShake.BOMB_STRENGTH * 1.5f);
        // Nine frames have already passed, so a further full BOMB_TIME ends beyond the shake.
        m_host.StepSeconds(ScreenShake.BOMB_TIME);
        Assert.Equal(Vector2.Zero, Shake.Offset);
        Assert.False(Shake.IsShaking);
        // Only the picture moves: the camera itself follows the astro as before.
        Assert.True(Vector3.Distance(cameraBefore, camera.Transform.Position) < 5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_flashes_every_picture_of_the_astro_white_and_shakes_unless_motion_is_reduced(bool reduceMotion)
    {
        m_parts.Settings.Settings.ReduceMotion = reduceMotion;

        HitByAShot();
        m_host.Step();

        var pictures = AstroPictures();
        Assert.True(pictures.Count >= 4, "body, head, hand and umbrella");
        if (reduceMotion)
        {
            Assert.All(pictures, r => Assert.Equal(0f, r.Flash));
            Assert.Equal(Vector2.Zero, Shake.Offset);
        }
        else
        {
            // One frame has run since the hit, so the flash may have begun to fade but must still
            // be strong.
            Assert.All(pictures, r => Assert.InRange(r.Flash, 0.6f, 1f));
            Assert.NotEqual(Vector2.Zero, Shake.Offset);
        }

        m_host.StepSeconds(HitFlash.FLASH_TIME);
        Assert.All(pictures, r => Assert.Equal(0f, r.Flash));
        m_host.StepSeconds(ScreenShake.HIT_TIME);
        Assert.Equal(Vector2.Zero, Shake.Offset);
    }

    [Fact]
    public void Turning_reduce_motion_on_stops_a_shake_at_once_and_a_weaker_one_never_cuts_a_strong_one_short()
    {
        BurstABombBelow();
        m_host.Step(2);
        HitByAShot(); // weaker: the bomb's shake goes on at its own strength
        m_host.Step();
        Assert.True(Shake.IsShaking);
        // This wait outlasts the shot's own shake. Had the shot replaced the bomb's shake, nothing
        // would still be moving here.
        m_host.StepSeconds(ScreenShake.HIT_TIME + 0.02f);
        Assert.True(Shake.IsShaking, "the bomb's longer shake was cut short by the shot's");

        m_parts.Settings.Settings.ReduceMotion = true;
        m_host.Step();
        Assert.False(Shake.IsShaking);
        Assert.Equal(Vector2.Zero, Shake.Offset);
    }

    [Fact]
    public void Frames_of_shaking_and_flashing_allocate_nothing()
    {
        BurstABombBelow();
        HitByAShot();
        // These frames let first-use allocations happen before counting starts.
        m_host.Step(2);
        // Fetched once here, so that no component lookup falls inside the counted frames.
        var shake = Shake;
        var flash = Flash;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // Both effects are started again before each step, so the count covers starting them
            // as well as running them.
            shake.Shake(ScreenShake.BOMB_STRENGTH * 2f, ScreenShake.BOMB_TIME);
            flash.Flash();
            m_host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
