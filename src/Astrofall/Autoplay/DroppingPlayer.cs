using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;

namespace Astrofall.Autoplay;

/// <summary>Drops through the level as fast as it goes: touches to start, lets go, and taps again
/// whenever the camera has opened the umbrella, so it falls closed the whole way. Never steers.</summary>
public sealed class DroppingPlayer : ScriptedPlayer
{
    public DroppingPlayer(HeadlessHost host, GameController game) : base(host, game) { }

    protected override void OnStarted(AstroView astro) => Release();

    protected override void BeforeFrame(AstroView astro)
    {
        // A tap takes two frames: down now (opening an open umbrella changes nothing), up next.
        if (Touching) Release();
        else if (astro.UmbrellaOpen) Press();
    }
}
