using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Endless;

/// <summary>Starts the endless course (or the course of the day) once start-up is over, for the --endless and --daily options.</summary>
public sealed class EndlessEntry : Component
{
    // Start-up may wait 0.2 s on a wide screen before the controllers are ready.
    private const float AFTER_START_UP = 0.3f;

    public int StartDepth { get; set; }
    /// <summary>The day of the course of the day to play (--daily), or null for a free run.</summary>
    public DateOnly? Day { get; set; }

    protected override void Start() => Invoke(nameof(Begin), AFTER_START_UP);

    private void Begin()
    {
        if (Day is DateOnly day) UIController.Instance.DailyClicked(day, StartDepth);
        else UIController.Instance.EndlessClicked(null, StartDepth);
    }
}
