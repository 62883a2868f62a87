using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Endless;

/// <summary>Starts the endless course once start-up is over, for the --endless option.</summary>
public sealed class EndlessEntry : Component
{
    // Start-up may wait 0.2 s on a wide screen before the controllers are ready.
    private const float AFTER_START_UP = 0.3f;

    public int StartDepth { get; set; }

    protected override void Start() => Invoke(nameof(Begin), AFTER_START_UP);

    private void Begin() => UIController.Instance.EndlessClicked(null, StartDepth);
}
