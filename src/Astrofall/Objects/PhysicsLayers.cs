namespace Astrofall.Objects;

/// <summary>The physics layers the game uses and which of them meet.</summary>
public static class PhysicsLayers
{
    /// <summary>The astro, stars, bombs and obstacles that bounce off the walls.</summary>
    public const int Default = 0;
    public const int SideWalls = 8;
    public const int Boundary = 9;
    /// <summary>Obstacles that pass through the side walls (they die or drift off at the boundary).</summary>
    public const int PassesWalls = 11;

    public static void Configure(Engine.Physics.PhysicsWorld world)
    {
        world.SetLayerCollision(PassesWalls, SideWalls, false);
    }
}
