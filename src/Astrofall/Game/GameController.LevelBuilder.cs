using System.Globalization;
using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;

namespace Astrofall.Game;

// Turns the current level record into the live objects of the level.
public sealed partial class GameController
{
    // The gap between two levels is the distance the astro is carried between them.
    internal const float LEVEL_GAP = TRANSITION_LENGTH + TRANSITION_OFFSET;
    private const float TRANSITION_BG_OFFSET = 13.75f;
    private static readonly Vector3 PASS_LINE_POSITION = new(0f, -2f, 0f);
    private const int PASS_LINE_STARS = 8;
    private const float PASS_LINE_FIRST_STAR_X = -2.6f;
    private const float PASS_LINE_STAR_STEP = 0.75f;
    private const float PASS_LINE_STAR_SIZE = 0.65f;
    private const float ARROW_ROTATION_OFFSET = -90f;
    // How far the side walls reach past the level's bottom and past the gap above it: more than
    // the camera's view and the boundary around it, so nothing in sight ever finds a wall's end.
    private const float WALL_MARGIN = 30f;
    // More star bursts than can be alive at once (each lives under a second), and shots per enemy.
    private const int STAR_BURSTS_RESERVED = 12;
    private const int SHOTS_RESERVED_PER_ENEMY = 4;
    // Eaten stars fly to the counter, a move and a fade each: as many ready as the HUD's holder
    // keeps room for in flight.
    private const int STAR_FLIGHTS_RESERVED = 32;
    // A flash pops (grows and fades) where a bomb goes off and at the pass line: a few at once.
    private const int FLASHES_RESERVED = 4;
    // Components that may wake for the first time in one level's play, with room to spare: two for
    // each bomb's explosion, the bursts and star flights above, the shots.
    private const int WAKE_ROOM_RESERVED = 256;

    public void BuildLevelCollectiblesAndObsticles()
    {
        if (m_levelHolder != null) Scene.Destroy(m_levelHolder);
        if (m_astro != null && !m_levelCompleteSuccess) Scene.Destroy(m_astro);

        var manager = ManagerView.Instance;
        m_levelHolder = Scene.Instantiate(manager.LevelHolderPrefab, m_gameHolder);
        var holderView = m_levelHolder.GetComponent<LevelHolderView>()!;
        float length = m_currLevel.LevelLenght;

        if (m_levelCompleteSuccess)
        {
            RecentreIfDeep();
            BGController.Instance.SetAuxTranstion();
            BGController.Instance.SetTransitionBG(m_currLevel.Ramp, new Vector3(0f, m_currLevelZeroPoint - TRANSITION_BG_OFFSET, 0f));
            m_currLevelZeroPoint -= length + LEVEL_GAP;
            BGController.Instance.SetStartRampAsset(m_currLevel.RampAsset, m_currLevel.Ramp, length + 5f + 2.5f, m_currLevelZeroPoint - 5f);
        }
        BGController.Instance.SetStartRampAsset(m_currLevel.RampAsset, m_currLevel.Ramp, length + 7.5f + 5f, m_currLevelZeroPoint - 10f);

        m_levelHolder.Transform.LocalPosition = new Vector3(0f, m_currLevelZeroPoint, 0f);
        m_levelHolder.Transform.LocalScale = Vector3.One;
        LayWalls();
        m_collectiblesItemsHolder = holderView.CollectibleHolder;
        m_obsticlesHolder = holderView.ObsticlesHolder;
        m_particlesHolder = holderView.ParticlesHolder;
        // Made now, while the level is built, so eating stars and being shot at in play makes none.
        Scene.Pool.Reserve(manager.ParticlePrefab, STAR_BURSTS_RESERVED);

        var placed = m_currLevel.Collectibles;
        for (int i = 0; i < placed.Count; i++)
        {
            var view = CloneCollectible(manager);
            try { view.InitMe(placed[i], 0f, false); }
            catch (Exception e) when (e is not OutOfMemoryException) { LeaveOut(view.SceneObject, e); continue; }
            m_collectibles.Add(view);
        }

        LayStarChains(manager);

        // An object that cannot be made is left out with a line in the log; the level is still played.
        var obsticles = m_currLevel.Obsticles;
        for (int i = 0; i < obsticles.Count; i++)
        {
            var o = Scene.InstantiateKeepingWorldPose(manager.BasicObsticle, m_obsticlesHolder);
            try { o.GetComponent<ObsticleView>()!.InitMe(obsticles[i]); }
            catch (Exception e) when (e is not OutOfMemoryException) { LeaveOut(o, e); }
        }
        var areas = m_currLevel.ObsticleAreas;
        for (int i = 0; i < areas.Count; i++)
        {
            var o = Scene.InstantiateKeepingWorldPose(manager.AreaObsticle, m_obsticlesHolder);
            try { o.GetComponent<ObsticleAreaView>()!.Init(areas[i]); }
            catch (Exception e) when (e is not OutOfMemoryException) { LeaveOut(o, e); }
        }
        var enemies = m_currLevel.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var o = Scene.InstantiateKeepingWorldPose(manager.BaseEnemy, m_obsticlesHolder);
            try
            {
                var enemy = o.GetComponent<EnemyView>()!;
                enemy.Init(enemies[i]);
                // At least this many wait: enemies sharing a shot template are reserved for together.
                Scene.Pool.Reserve(enemy.Projectile, SHOTS_RESERVED_PER_ENEMY * (i + 1));
            }
            catch (Exception e) when (e is not OutOfMemoryException) { LeaveOut(o, e); }
        }

        var passLine = Scene.Instantiate(manager.PassLinePrefab, m_obsticlesHolder);
        passLine.Transform.LocalPosition = PASS_LINE_POSITION;
        for (int k = 0; k < PASS_LINE_STARS; k++)
        {
            var view = CloneCollectible(manager);
            view.SceneObject.Name = "PassLineStar_" + k.ToString(CultureInfo.InvariantCulture);
            var item = new CollectibleItem(new Vector2(PASS_LINE_FIRST_STAR_X + PASS_LINE_STAR_STEP * k, PASS_LINE_POSITION.Y),
                PASS_LINE_STAR_SIZE, manager.CollectibleStar, CollectibleItem.CollectibleTypes.Star, null);
            view.InitMe(item, 0f, true);
        }

        // Room under the holders for the bursts and shots that come and go in play.
        m_particlesHolder.ReserveChildren(STAR_BURSTS_RESERVED);
        m_obsticlesHolder.ReserveChildren(m_obsticlesHolder.ChildCount + SHOTS_RESERVED_PER_ENEMY * enemies.Count);
        Tween.Reserve(Scene, TweenKind.Move, STAR_FLIGHTS_RESERVED);
        Tween.Reserve(Scene, TweenKind.FloatValue, STAR_FLIGHTS_RESERVED);
        Tween.Reserve(Scene, TweenKind.Scale, FLASHES_RESERVED);
        Tween.Reserve(Scene, TweenKind.SpriteColor, FLASHES_RESERVED);
        // What first wakes in play (bombs' explosions, bursts, flights) joins the update walks and the drawables.
        Scene.ReserveWakeRoom(WAKE_ROOM_RESERVED);
        if (!m_levelCompleteSuccess) GeneratePlayer();
    }

    /// <summary>The walls cover the level and the gap above it, down which the astro is carried
    /// from the level before; laid again whenever their carrier moves.</summary>
    private void LayWalls() =>
        m_sideColliders.SceneObject.GetComponent<CourseWalls>()?.Cover(m_currLevelZeroPoint - WALL_MARGIN,
            m_currLevelZeroPoint + m_currLevel.LevelLenght + LEVEL_GAP + WALL_MARGIN);

    private void LeaveOut(SceneObject o, Exception e)
    {
        Scene.Log.Warning($"level {m_currLevelIndex}: '{o.Name}' cannot be built and is left out ({e.GetType().Name}: {Levels.LevelProblem.Shown(e.Message)})");
        Scene.Destroy(o);
    }

    private CollectibleView CloneCollectible(ManagerView manager) =>
        Scene.InstantiateKeepingWorldPose(manager.BaseCollectiblePrefab, m_collectiblesItemsHolder!).GetComponent<CollectibleView>()!;

    // Each chain spreads its stars evenly by distance from the curve's start to its end,
    // with an arrow pointing from one chain's end to the next chain's start.
    private void LayStarChains(ManagerView manager)
    {
        var chains = m_currLevel.Splines;
        if (chains == null) return;
        for (int i = 0; i < chains.Count; i++)
        {
            var curve = chains[i].Curve;
            int count = chains[i].NumStars;
            float len = curve.Length;
            float step = len / (count - 1);
            string prefix = "Star_" + i.ToString(CultureInfo.InvariantCulture) + "_";
            for (int j = 0; j < count; j++)
            {
                var view = CloneCollectible(manager);
                view.SceneObject.Name = j == 0 ? prefix + "F" : j == count - 1 ? prefix + "L" : prefix + j.ToString(CultureInfo.InvariantCulture);
                m_collectibles.Add(view);
                // One star has no step (its division is infinite) and sits at the curve's end.
                float d = count == 1 ? len : MathF.Min(step * j, len);
                var item = new CollectibleItem(curve.PointAt(d), m_currLevel.StarScale,
                    manager.CollectibleStar, CollectibleItem.CollectibleTypes.Star, null);
                view.InitMe(item, 0f, false);
            }
            if (i < chains.Count - 1) PlaceChainArrow(manager, curve, chains[i + 1].Curve);
        }
    }

    private void PlaceChainArrow(ManagerView manager, CurvePath from, CurvePath to)
    {
        var a = from.PointAt(from.Length);
        var b = to.PointAt(0f);
        var arrow = Scene.Instantiate(manager.NextSplineArrowPrefab, m_collectiblesItemsHolder);
        var mid = (a + b) / 2f;
        arrow.Transform.LocalPosition = new Vector3(mid.X, mid.Y, 0f);
        arrow.Transform.LocalRotation = MathF.Atan2(a.Y - b.Y, a.X - b.X) * MathUtil.Rad2Deg + ARROW_ROTATION_OFFSET;
    }

    private void GeneratePlayer()
    {
        var template = ManagerView.Instance.GetAstroPrefab() ?? m_pig!;
        m_astro = Scene.Instantiate(template);
        m_currAstroView = m_astro.GetComponent<AstroView>();
        float x = m_currLevel.Player is Vector2 start ? start.X : 0f;
        float y = (m_currLevel.LevelLenght + m_currLevelZeroPoint) * ManagerView.Instance.MainSceneScaleFactor;
        m_astro.Transform.LocalPosition = new Vector3(x, y, 0f);
        m_astro.Transform.SetParent(m_dynamicItemsHolder, keepWorldPose: true);
        m_camFollow.CameraEverStopped = false;
        m_camFollow.Target = m_astro.Transform;
    }
}
