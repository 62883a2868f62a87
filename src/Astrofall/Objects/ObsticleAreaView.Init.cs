using Astrofall.Levels;

namespace Astrofall.Objects;

public sealed partial class ObsticleAreaView
{
    /// <summary>Places the area from its model. Filling it with loose obstacles is not built yet.</summary>
    public void Init(ObsticleAreaData model) => Transform.LocalPosition = model.Position;
}
