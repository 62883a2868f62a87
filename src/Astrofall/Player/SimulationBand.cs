using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Player;

/// <summary>On the main camera: each physics step, loose obstacles farther than
/// <see cref="HALF_HEIGHT"/> course units above or below the camera wait, asleep where they are,
/// until the camera comes that near. A long level then costs no more per step than its stretch
/// around the player; a level no longer than the longest shipped or endless one lies wholly
/// inside the band from the moment it is built, so it plays exactly as if nothing waited.</summary>
public sealed class SimulationBand : Component
{
    /// <summary>Course units from the camera. A level is built while the camera still hangs over
    /// the line of the level before, the gap above the new level's top: the band must reach the
    /// longest playable level's far end from there (gap, length, loose obstacles lying outside the
    /// map, the camera trailing the astro), and from anywhere in a level rebuilt after a failure.</summary>
    public const float HALF_HEIGHT = 160f;

    protected override void FixedUpdate()
    {
        float y = Transform.Position.Y;
        float scale = ManagerView.Instance?.MainSceneScaleFactor ?? 1f;
        float half = HALF_HEIGHT * (scale > 0f ? scale : 1f);
        Scene.Physics.SetSimulationBand(y - half, y + half);
    }
}
