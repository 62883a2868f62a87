using System.Numerics;
using Astrofall.Engine.Mathematics;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Tests.Objects;

namespace Astrofall.Tests.Game;

/// <summary>A level object that cannot be built is left out with a line in the log; the rest of the
/// level is built and the game goes on to play it.</summary>
public sealed class LevelBuilderGuardTests
{
    private static ObsticleData Obsticle(string name, Engine.Rendering.Sprite? sprite) =>
        new(new Vector3(0f, 10f, 0f), 1f, 1f, 0f, name, 1f, Vector2.Zero, ManagerView.ObsticleColliderType.Squere, 0f, 0f,
            360f, 0f, 0, sprite!, false, ObsticleView.CollisionType.Hit, false, Color.White, ObsticleView.ObsticleTags.planet, null, null);

    [Fact]
    public void An_obstacle_that_throws_while_built_is_left_out_and_the_level_plays()
    {
        var s = new ObjectsScene();
        var level = ModelManager.Instance.Levels[0];
        level.Obsticles.Insert(0, Obsticle("Broken", null));   // no picture: its box has no size to take
        level.Obsticles.Add(Obsticle("Fine", s.Sprite("asteroid_0")));

        s.StartLevelZero();

        Assert.Contains(s.Log.Lines, l => l.Contains("cannot be built and is left out"));
        var built = s.InLevel<ObsticleView>();
        Assert.Contains(built, o => o.Model.Name == "Fine");
        Assert.DoesNotContain(built, o => o.Model.Name == "Broken" && !o.SceneObject.IsDestroyed);
        s.Touch();
        s.Host.StepSeconds(1f);
        Assert.Equal(GameStates.Active, s.Game.GameState);
    }
}
