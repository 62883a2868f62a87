using Astrofall.Engine;
using Astrofall.Menus;

namespace Astrofall.Game;

/// <summary>Starts a level once start-up is over, for the --level and --from options: the level
/// where the course puts it, the astro at its top or at the height asked for.</summary>
public sealed class LevelEntry : Component
{
    // Start-up may wait 0.2 s on a wide screen before the controllers are ready.
    private const float AFTER_START_UP = 0.3f;

    public int Level { get; set; }
    public float? From { get; set; }
    public ScreenFlow Flow { get; set; } = null!;

    protected override void Start() => Invoke(nameof(Begin), AFTER_START_UP);

    private void Begin()
    {
        Flow.StartLevel(Level);
        if (From is float y) GameController.Instance.RestartFrom(y);
    }
}
