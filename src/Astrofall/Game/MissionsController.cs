using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>
/// Keeps the missions: counts what each level judged brings (passes, combos, clean sweeps, bombs
/// left alone, comebacks, endless depth, a course finished), a ghost beaten and a pig bought,
/// and marks a mission done the moment its measure reaches its target, with a toast. Missions
/// already met by the progress kept before they existed are marked at start-up without one.
/// Everything goes into the progress store and its atomic save.
/// </summary>
public sealed class MissionsController : Component
{
    private GameController m_game = null!;
    private StateController m_progress = null!;
    private MissionToastView? m_toast;
    private readonly Action<LevelResult> m_onLevel;
    private readonly Action m_onGhost, m_onPig;

    public MissionsController()
    {
        m_onLevel = LevelJudged;
        m_onGhost = GhostBeaten;
        m_onPig = PigBought;
    }

    internal void Setup(GameController game, StateController progress, MissionToastView? toast)
    {
        m_game = game;
        m_progress = progress;
        m_toast = toast;
        game.LevelJudged += m_onLevel;
        game.GhostBeaten += m_onGhost;
        progress.PigBought += m_onPig;
    }

    /// <summary>The levels of one course as the missions count them.</summary>
    public static int CourseLevels => ModelManager.Instance?.Levels.Count ?? 0;

    private bool m_caughtUp;

    // The levels are in once the first frame runs: the missions the kept progress already meets
    // are marked then, without a toast.
    protected override void Update()
    {
        if (m_caughtUp) return;
        m_caughtUp = true;
        Check(announce: false);
    }

    protected override void OnDestroy()
    {
        if (m_game != null)
        {
            m_game.LevelJudged -= m_onLevel;
            m_game.GhostBeaten -= m_onGhost;
        }
        if (m_progress != null) m_progress.PigBought -= m_onPig;
    }

    private void LevelJudged(LevelResult r)
    {
        var p = m_progress;
        p.RaiseStat(StateController.BEST_COMBO, r.LongestCombo);
        if (r.Passed)
        {
            p.CountStat(StateController.LEVELS_PASSED);
            if (r.Total > 0 && r.Eaten >= r.Total) p.CountStat(StateController.CLEAN_SWEEPS);
            if (r.BombsTouched == 0) p.CountStat(StateController.BOMB_FREE_PASSES);
            if (r.FailsBefore >= 3) p.CountStat(StateController.COMEBACKS);
            if (r.Depth < 0 && r.Level == r.CourseLevels - 1) p.CountStat(StateController.COURSES_FINISHED);
        }
        // Depths count from 0: passing the level at depth d has gone d + 1 levels down.
        if (r.Depth >= 0) p.RaiseStat(r.Daily ? StateController.BEST_DAILY_DEPTH : StateController.BEST_DEPTH, r.Passed ? r.Depth + 1 : r.Depth);
        Check(announce: true, save: true);
    }

    private void GhostBeaten()
    {
        m_progress.CountStat(StateController.GHOSTS_BEATEN);
        Check(announce: true, save: true);
    }

    private void PigBought() => Check(announce: true);

    /// <summary>Marks every mission whose measure has reached its target; true when one was.</summary>
    public bool Check(bool announce, bool save = false)
    {
        int levels = CourseLevels;
        bool any = false;
        foreach (var mission in Missions.All)
        {
            if (m_progress.IsMissionDone(mission)) continue;
            if (m_progress.MissionProgress(mission, levels) < StateController.MissionTarget(mission, levels)) continue;
            m_progress.MarkMissionDone(mission);
            any = true;
            if (announce) m_toast?.Show(mission);
        }
        if (any || save) m_progress.Store.Save();
        return any;
    }
}
