using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;

namespace Astrofall.Autoplay;

/// <summary>Touches and never lets go, the finger held <see cref="Offset"/> units to one side of
/// where it touched (0: straight down with the umbrella open): a player who keeps braking whatever
/// holds the astro.</summary>
public sealed class HoldingPlayer(HeadlessHost host, GameController game, float offset = 0f) : ScriptedPlayer(host, game)
{
    public float Offset { get; } = offset;

    protected override void OnStarted(AstroView astro) { }

    protected override void BeforeFrame(AstroView astro)
    {
        if (!Touching) Press();
        else HoldAt(Offset);
    }
}
