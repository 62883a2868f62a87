using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>
/// The places where a flow would report level and tutorial events. The game sends nothing off the
/// device and has no analytics service, so each hook deliberately does nothing; a flow may call
/// them already, and a reporter can be put behind them later without touching the callers.
/// </summary>
public sealed class AnalyticsController : Component
{
    /// <summary>The current scene's AnalyticsController (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static AnalyticsController Instance { get => Scene.Current?.Services.Get<AnalyticsController>()!; private set => value.Scene.Services.Set(value); }

    protected override void Awake() => Instance = this;

    public void LogLevelStarted(int levelIndex) { }

    public void LogLevelFailed(int levelIndex, int score) { }

    public void LogLevelComplete(int levelIndex, int score) { }

    public void LogTutorialComplete() { }
}
