using Astrofall.Engine;

namespace Astrofall.Player;

/// <summary>Switches on the motion trail of its object as soon as the trail has made its copies,
/// for images that trail from the moment they appear (a reward comet). Add it after the trail.</summary>
public sealed class MotionTrailAutoStart : Component
{
    protected override void Start() => GetComponent<MotionTrail>()?.StartStopTrail(true);
}
