using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;

namespace Astrofall.Background;

// What the level flow asks of the background. Until the ramps are drawn these only keep what
// they were asked, so the flow's requests can be checked.
public sealed partial class BGController
{
    private readonly List<string> m_calls = new();

    /// <summary>Each call with its numbers, oldest first, e.g. "SetStartRampAsset(52.5, -10)".</summary>
    public IReadOnlyList<string> Calls => m_calls;

    public void SetAuxTranstion() => m_calls.Add(nameof(SetAuxTranstion));

    public void SetTransitionBG(RampAsset newRamp, Vector3 newPosition) =>
        m_calls.Add(FormattableString.Invariant($"{nameof(SetTransitionBG)}({newPosition.Y})"));

    public void SetStartRampAsset(Sprite rampAsset, RampAsset ramp, float Height, float extraOffset) =>
        m_calls.Add(FormattableString.Invariant($"{nameof(SetStartRampAsset)}({Height}, {extraOffset})"));

    public void SetTopRampAsset(Sprite rampAsset, RampAsset ramp, float Height, float extraOffset) =>
        m_calls.Add(FormattableString.Invariant($"{nameof(SetTopRampAsset)}({Height}, {extraOffset})"));
}
