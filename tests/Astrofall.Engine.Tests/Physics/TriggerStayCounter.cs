using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>Counts trigger stays without allocating, for allocation tests.</summary>
internal sealed class TriggerStayCounter : ContactComponent
{
    public int Stays { get; private set; }

    protected internal override void OnTriggerStay(Collider other) => Stays++;
}
