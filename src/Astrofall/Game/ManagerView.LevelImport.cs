/*
 * Turns authored level objects into the Level records the game plays from. BuildLevelsData walks
 * the levels holder and hands each child to ImportLevel, which readies the object's LevelView,
 * copies its settings and curves, then passes its two groups to ReadCollectibles and ReadObsticles
 * to fill the record's lists. Bad input costs only the piece it belongs to: a level, a collectible
 * or an obstacle is logged and left out while the rest goes on. A live reload calls
 * BuildLevelsData again after swapping objects, so sibling order decides the order of the new
 * records too.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Game;

// The import of the authored levels under the levels holder into level records. A record copies
// what it keeps (points, positions, lists), so nothing in play reads an authored object.
public sealed partial class ManagerView
{
    /// <summary>Reads every authored level under the levels holder, in sibling order, into a
    /// record and leaves the authored object inactive. The level files were checked when they were
    /// loaded, so what is still malformed here is skipped with a log line rather than trusted.</summary>
    public List<Level> BuildLevelsData()
    {
        var levels = new List<Level>();
        for (int i = 0; i < m_levelsHolder.ChildCount; i++)
        {
            var level = ImportLevel(m_levelsHolder.GetChild(i).SceneObject);
            // A skipped child leaves no gap: if the second of three children has no LevelView, the
            // third becomes record 1, although its sibling index is 2.
            if (level != null) levels.Add(level);
        }
        return levels;
    }

    /// <summary>Reads one authored level object into a record (null, with a log line, when it is
    /// no level) and leaves it inactive. Generated levels come this way one at a time.</summary>
    public Level? ImportLevel(SceneObject levelObject)
    {
        // A live reload hands its levels over inactive, so the object is switched on for the
        // reading; both returns below switch it off again.
        levelObject.SetActive(true);
        var view = levelObject.GetComponent<LevelView>();
        if (view == null)
        {
            Scene.Log.Warning($"level object '{levelObject.Name}' has no LevelView; skipped");
            levelObject.SetActive(false);
            return null;
        }
        // Keep this ahead of the record: the view's values and holders are read only after it has
        // run.
        view.Init();
        var level = new Level
        {
            LevelLenght = view.LevelLenght,
            Player = view.Player != null ? Flat(view.Player.LocalPosition) : null,
            ColorPoints = CopyColorPoints(view.ColorPoints),
            Splines = CopyChains(view.Splines),
            NumStars = view.NumStars,
            StarScale = view.StarScale,
            Spline = view.Spline != null ? CopyCurve(view.Spline) : null,
            RampAsset = view.RampAsset,
            Ramp = view.Ramp,
        };
        // A level without one of these holders is still imported; nothing is added to the matching
        // lists.
        if (view.CollectiblesHolder != null) ReadCollectibles(view.CollectiblesHolder, level);
        if (view.ObsticlesHolder != null) ReadObsticles(view.ObsticlesHolder, level);
        levelObject.SetActive(false);
        return level;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The curve's own position is passed beside its points, which are not shifted by it here.
    /// Depth is dropped from the position.
    /// </summary>
    private static CurvePath CopyCurve(LevelCurve curve) => new(Flat(curve.Transform.LocalPosition), curve.Points);

    private static List<StarChain> CopyChains(List<LevelView.SplineData> chains)
    {
        var copies = new List<StarChain>(chains.Count);
        // Unlike the level's single Spline, a chain's curve is read without a null check, so each
        // chain must have one.
        foreach (var chain in chains) copies.Add(new StarChain(CopyCurve(chain.m_spline), chain.m_numStars));
        return copies;
    }

    private static List<LevelView.ColorPoint> CopyColorPoints(List<LevelView.ColorPoint> points)
    {
        var copies = new List<LevelView.ColorPoint>(points.Count);
        // New entries as well as a new list, so a later change to an authored point does not reach
        // the record.
        foreach (var p in points) copies.Add(new LevelView.ColorPoint { height = p.height, color = p.color });
        return copies;
    }

    private void ReadCollectibles(Transform group, Level level)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            var view = child.SceneObject.GetComponent<CollectibleView>();
            if (view == null)
            {
                Scene.Log.Warning($"placed collectible '{child.Name}' has no CollectibleView; skipped");
                continue;
            }
            var p = child.LocalPosition;
            // Only the X scale is kept, so a collectible scaled 2 by 3 is recorded with 2.
            // Parameters that are null stay null rather than becoming an empty list.
            level.Collectibles.Add(new CollectibleItem(new Vector2(p.X, p.Y), child.LocalScale.X, view.Sprite,
                view.CollectibleType, view.CollectibleParams != null ? [.. view.CollectibleParams] : null));
        }
    }

    private void ReadObsticles(Transform group, Level level)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            var o = child.SceneObject;
            var obsticle = o.GetComponent<ObsticleView>();
            var area = o.GetComponent<ObsticleAreaView>();
            var enemy = o.GetComponent<EnemyView>();
            // The first match wins: an object with both an obstacle and an area view counts as an
            // obstacle only, even when ReadObsticle rejects it. A child with none of the three is
            // passed over without a log line.
            if (obsticle != null)
            {
                var data = ReadObsticle(child, obsticle);
                if (data != null) level.Obsticles.Add(data);
            }
            else if (area != null)
            {
                level.ObsticleAreas.Add(new ObsticleAreaData(area.Transform.LocalPosition, area.Raidus, area.RectShape,
                    area.Amount, [.. area.AreaObsticleObjects], area.SizeRange, area.MakeDynamic, area.MassRange, area.Drags,
                    [.. area.Sprite], area.CollisionType, area.Deadly, area.SpriteTint1, area.SpriteTint2));
            }
            else if (enemy != null)
            {
                level.Enemies.Add(new EnemyData(enemy.Transform.LocalPosition, enemy.CoolDownTime));
            }
        }
    }

    private ObsticleData? ReadObsticle(Transform child, ObsticleView view)
    {
        var body = view.Rigidbody2D;
        var renderer = view.SpriteRenderer;
        // The null-conditional test covers a missing renderer as well as a missing picture, which
        // lets the code below use both freely.
        if (body == null || renderer?.Sprite == null)
        {
            Scene.Log.Warning($"obstacle '{child.Name}' lacks its rigid body or its sprite renderer's picture; skipped");
            return null;
        }
        var move = child.SceneObject.GetComponent<MoveView>();
        // Movement is optional: without a MoveView the record carries null here and the obstacle
        // is still imported.
        var moveData = move?.GetCurrModelData();
        // Both scale axes are kept, unlike for collectibles. The two drags travel in one vector,
        // linear as X and angular as Y, so 0.5 and 2 become (0.5, 2). The body type shrinks to a
        // flag that is true for Dynamic alone.
        return new ObsticleData(child.LocalPosition, child.LocalScale.X, child.LocalScale.Y, child.LocalRotation,
            child.Name, body.Mass, new Vector2(body.LinearDrag, body.AngularDrag), view.ObsticleType, view.PullRadius,
            view.PullStrenght, view.SpreadAngle, view.ZRotAngle, view.NumParticles, renderer.Sprite, view.IsDeadly,
            view.CollideWithWalls, body.BodyType == BodyType.Dynamic, view.SpriteTintColor, view.ObsticleTag,
            view.AuxPrefab, moveData);
    }
}
