using Astrofall.Engine;

namespace Astrofall.Objects;

/// <summary>Marks a trigger region of the course that the astro may leave without consequence.</summary>
public sealed class CollisionView : Component
{
}
