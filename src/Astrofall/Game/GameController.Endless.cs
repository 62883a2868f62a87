using Astrofall.Background;
using Astrofall.Endless;
using Astrofall.Engine.Physics;
using Astrofall.Sound;

namespace Astrofall.Game;

// The endless course: generated levels, each proven fair on a background thread, one after
// another down the course. A failed level ends the run; the next touch starts a new one.
public sealed partial class GameController
{
    private static readonly Func<string> ENDLESS_PREPARING_TEXT = () => "<size=65>" + Localized("endlessPreparing");

    private EndlessCourse? m_endless;
    private bool m_endlessPolling;
    private bool m_endlessPreparing;
    private int m_lastEndlessDistance;
    // The run-over screen is up: it stays alone on screen until the next touch.
    private bool m_endlessRunOver;

    /// <summary>The endless run being played, or null in the authored course.</summary>
    public EndlessCourse? Endless => m_endless;

    /// <summary>The distance of the endless run that ended last (units).</summary>
    public int LastEndlessDistance => m_lastEndlessDistance;

    /// <summary>Whether the run-over screen is waiting for the touch that starts the next run.</summary>
    public bool EndlessRunOverShown => m_endlessRunOver;

    /// <summary>Leaves the authored course and starts an endless run from <paramref name="startDepth"/>.</summary>
    public void StartEndless(int runSeed, int startDepth = 0, DateOnly? day = null)
    {
        StopEndless();
        // The checks read the same content as the game.
        string levels = ManagerView.Instance.LevelsFolder;
        m_endless = new EndlessCourse(Scene, runSeed, startDepth, levels.Length > 0 ? Path.GetDirectoryName(levels) : null, day);
        m_levelCompleteSuccess = false;
        UIController.Instance.HideLevelStartHints();
        m_levelSummaryView.HideNow();
        UIController.Instance.ShowLocalizedInstructions(ENDLESS_PREPARING_TEXT, 0f, null);
        m_endlessPreparing = true;
        m_gameState = GameStates.WaitForUserEndGame;
        // A poll still pending from a run just left serves this one: two would take two levels.
        if (!m_endlessPolling) WaitForEndlessLevel();
    }

    /// <summary>Ends the endless run, if any, and its worker.</summary>
    public void StopEndless()
    {
        m_endless?.Dispose();
        m_endless = null;
        m_endlessRunOver = false;
        // Left while the first level was still being proven: the camera polls count again.
        m_endlessPreparing = false;
    }

    // Polled like the camera: the worker has had a whole level's play to get the next one ready,
    // so this rarely waits at all.
    private void WaitForEndlessLevel()
    {
        m_endlessPolling = false;
        // The next run's first level waits for the touch that ends the run-over screen.
        if (m_endless == null || m_endlessRunOver) return;
        if (!m_endless.TryAdvance())
        {
            if (m_endless.Worker.Failure is string failure)
            {
                Scene.Log.Error("endless: the level worker stopped: " + failure);
                StopEndless();
                return;
            }
            m_endlessPolling = true;
            Invoke(nameof(WaitForEndlessLevel), CAMERA_POLL_INTERVAL);
            return;
        }
        bool fresh = !m_levelCompleteSuccess;
        if (m_endlessPreparing) UIController.Instance.HideInstructions();
        m_endlessPreparing = false;
        LoadCurrLevel();
        if (fresh) BGController.Instance.LayFreshRamps(m_currLevel.RampAsset, m_currLevel.Ramp, m_currLevel.LevelLenght + 5f, m_currLevelZeroPoint);
    }

    private void EndlessLevelPassed(int eaten)
    {
        m_endless!.LevelPassed(eaten);
        if (m_endlessPolling) return;
        // Not ready yet: hold the astro where it crossed the line until it is.
        var astro = m_currAstroView;
        if (astro != null)
        {
            astro.Rigidbody2D.Velocity = System.Numerics.Vector2.Zero;
            astro.Rigidbody2D.BodyType = BodyType.Kinematic;
        }
        WaitForEndlessLevel();
    }

    private void EndlessRunOver(int eaten, int total)
    {
        var run = m_endless!;
        m_lastEndlessDistance = run.Distance;
        bool best = m_progress?.SaveEndlessRun(run.Day, run.Distance, run.Stars + eaten, DateOnly.FromDateTime(DateTime.UtcNow)) ?? false;
        int record = m_progress?.GetBestEndlessDistance(run.Day) ?? run.Distance;
        Scene.Log.Info($"endless: run over at depth {run.Depth}, distance {run.Distance}{(best ? " (best)" : "")}");
        SoundsController.Instance!.PlayTryAgain();
        UIController.Instance.ShowLocalizedInstructions(() => Localized("endlessRunOver") + "\n<size=55>"
            + string.Format(UIController.Instance.Localization.Culture, Localized("endlessDistance"), run.Distance, record)
            + "\n" + Localized("tapToContinue"), 0f, null);
        UIController.Instance.ShowFailedReason(eaten, StarsNeededToPass(total));
        // The run's figures are gone with it: the screen says only that the run is over.
        UIController.Instance.ShowHideInGameHUD(false);
        // A new run, another course: the worker proves its first level while the screen is up,
        // and it is built at the touch.
        run.Restart(run.NextRunSeed(), run.StartDepth);
        m_gameState = GameStates.WaitForUserEndGame;
        m_endlessRunOver = true;
    }

    /// <summary>The touch on the run-over screen: the next run's first level comes in.</summary>
    private void EndlessRunOverTapped()
    {
        m_endlessRunOver = false;
        UIController.Instance.HideLevelStartHints();
        UIController.Instance.ShowLocalizedInstructions(ENDLESS_PREPARING_TEXT, 0f, null);
        m_endlessPreparing = true;
        if (!m_endlessPolling) WaitForEndlessLevel();
    }

    /// <summary>The level line of the HUD in an endless run: the distance so far and the best.</summary>
    private void ShowEndlessIndication()
    {
        var run = m_endless!;
        string? day = run.Day?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        UIController.Instance.UpdateEndlessIndication(day, run.Distance, m_progress?.GetBestEndlessDistance(run.Day) ?? 0);
    }

    protected override void OnDestroy() => StopEndless();
}
