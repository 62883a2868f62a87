using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;

namespace Astrofall.Autoplay;

/// <summary>Touches once to start the level, lets go, and never touches again: the fall a level
/// gives to a player who does not steer.</summary>
public sealed class PassivePlayer : ScriptedPlayer
{
    public PassivePlayer(HeadlessHost host, GameController game) : base(host, game) { }

    protected override void OnStarted(AstroView astro) => Release();

    protected override void BeforeFrame(AstroView astro) { }
}
