using Astrofall.Engine.Hosts;
using Astrofall.Game;

namespace Astrofall.Autoplay;

/// <summary>
/// Plays as a player who goes for the stars with perfect sight and aim: the
/// <see cref="ReactingPlayer"/> with no lag and no aim noise, from the level's own start.
/// </summary>
public sealed class SteeringPlayer : ReactingPlayer
{
    public SteeringPlayer(HeadlessHost host, GameController game) : base(host, game) { }
}
