using System.Numerics;
using Astrofall.Engine;

namespace Astrofall.Game;

// Play from here: a level designer working on the bottom of a long level restarts it with the
// astro where the camera is, instead of falling through everything above each time.
public sealed partial class GameController
{
    /// <summary>The key that restarts the level with the astro at the height the camera shows (edit mode).</summary>
    public const Key RESTART_HERE_KEY = Key.R;
    // The astro keeps at least this far inside the level's top and above its bottom.
    private const float FROM_MARGIN = 0.5f;

    /// <summary>Edit mode (a designer's folder): <see cref="RESTART_HERE_KEY"/> restarts from the camera's height.</summary>
    public bool EditKeys { get; set; }

    /// <summary>The height in the current level (units above its bottom, as the level files count)
    /// of the astro's place for the camera where it is now.</summary>
    public float CameraLevelHeight()
    {
        float scale = ManagerView.Instance.MainSceneScaleFactor;
        float astroWorldY = m_camFollow.Transform.Position.Y - m_camFollow.Offset.Y;
        return astroWorldY / scale - m_currLevelZeroPoint;
    }

    /// <summary>Builds the current level afresh with the astro at height <paramref name="levelY"/>
    /// (units above the level's bottom; held inside the level) and the camera straight over it;
    /// the level then waits for the first touch as at its top.</summary>
    public void RestartFrom(float levelY)
    {
        if (m_endless != null || ModelManager.Instance.Levels.Count == 0 || m_gameState == GameStates.Init) return;
        float x = m_currAstroView != null ? m_currAstroView.Transform.Position.X : float.NaN;
        StartGame(-1);
        if (m_astro == null) return;
        float top = m_currLevel.LevelLenght;
        float y = Math.Clamp(levelY, MathF.Min(FROM_MARGIN, top), top);
        if (!float.IsFinite(x)) x = m_astro.Transform.Position.X;
        float scale = ManagerView.Instance.MainSceneScaleFactor;
        m_astro.Transform.Position = new Vector3(x, (y + m_currLevelZeroPoint) * scale, 0f);
        m_camFollow.JumpToTarget();
        Scene.Log.Info($"level {m_currLevelIndex + 1}: restarted from height {y:0.##}");
    }

    private void EditKeyStep()
    {
        if (!EditKeys || !Input.IsKeyPressed(RESTART_HERE_KEY)) return;
        if (m_gameState is GameStates.WaitForUserStart or GameStates.Active or GameStates.WaitForUserEndGame)
            RestartFrom(CameraLevelHeight());
    }
}
