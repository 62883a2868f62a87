using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Objects;
using Astrofall.Sound;

namespace Astrofall.Game;

// Stars eaten in quick succession build a combo; each star is worth its place in the run.
public sealed partial class GameController
{
    private const float COMBO_WINDOW = 0.5f;
    private const float COMBO_HIDE_DELAY = 0.5f;
    private const float BOMB_PUSH = 75f;
    // A push this close to straight up gets a random sideways part, so bombs never juggle the astro in place.
    private const float BOMB_SIDEWAYS_SHARE = 0.5f;

    // Made with the controller, not by the first combo of play.
    private readonly Action m_hideCombo;
    private readonly WaitThenCall m_comboHide = new();

    public void CollectibleTaken(int eatenIndex, string collectibleName, Vector3 position)
    {
        SoundsController.Instance!.PlayCollect(eatenIndex);
        var burst = Scene.Pool.Take(ManagerView.Instance.ParticlePrefab, m_particlesHolder);
        burst.Transform.Position = position;

        StopRoutine(m_comboDone);

        float now = Time.Time;
        bool continues = now - m_lastStarEatenTime < COMBO_WINDOW
                         || (m_lastInCollectibleChainEaten && collectibleName.EndsWith('F'));
        if (continues)
        {
            m_lastInCollectibleChainEaten = collectibleName.EndsWith('L');
            if (!m_lastInCollectibleChainEaten)
            {
                m_comboDone = RestartRoutine(m_comboDone, m_comboHide.For(COMBO_HIDE_DELAY, m_hideCombo));
            }
            m_currCombo++;
        }
        else
        {
            m_currCombo = 1;
            UIController.Instance.ShowHideCombo(false);
        }

        if (m_currCombo == 1) UIController.Instance.ShowHideCombo(true);
        else UIController.Instance.UpdateComboText(m_currCombo);

        m_lastStarEatenTime = now;
        if (m_longestCombo < m_currCombo) m_longestCombo = m_currCombo;
        m_currLevelstarsCollected++;
        UIController.Instance.UpdateGoalProgress(m_currLevelstarsCollected);
        // Saturating: a counter at its top stays there rather than wrap to a negative score.
        m_comboScore = SaturatingAdd(m_comboScore, m_currCombo);
        m_totalStarsCollected = SaturatingAdd(m_totalStarsCollected, m_currCombo);
    }

    private void HideCombo() => UIController.Instance.ShowHideCombo(false);

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void CollectibleEaten(CollectibleView collectibleView) => m_collectibles.Remove(collectibleView);

    /// <summary>Throws the astro away from a bomb at <paramref name="bombPosition"/> (level-local).</summary>
    public void ExplodeBomb(Vector2 bombPosition)
    {
        var astro = m_currAstroView!;
        var p = astro.Transform.LocalPosition;
        var a = new Vector2(p.X, p.Y - m_currLevelZeroPoint);
        var away = a - bombPosition;
        float length = away.Length();
        var f = length > 0f ? away / length * BOMB_PUSH : Vector2.Zero;
        if (MathF.Abs(f.X) < f.Y * BOMB_SIDEWAYS_SHARE) f.X += Scene.Random.Range(-f.Y / 2f, f.Y / 2f);
        SoundsController.Instance!.PlayBomb();
        ScreenShake.Of(Scene)?.Shake(ScreenShake.BOMB_STRENGTH, ScreenShake.BOMB_TIME);
        astro.AddForce(f);
    }

    /// <summary>A score popup that flies from near the middle of the HUD to the star counter.</summary>
    public void GenerateScore()
    {
        var score = Scene.Instantiate(ManagerView.Instance.ScorePrefab, UIController.Instance.DynamicHolder);
        score.GetComponent<ScoreItemView>()!.GenerateScore(new Vector3(0f, 150f, 0f), 80f);
    }
}
