/*
 * Names the three kinds of body, with Dynamic as the default value.
 */
namespace Astrofall.Engine.Physics;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
