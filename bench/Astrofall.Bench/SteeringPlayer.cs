using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Bench;

/// <summary>A scripted finger for the benchmarks: steers for the next chain star below, opens the
/// umbrella near it and drops with it closed in between, giving up on a star it cannot reach. It
/// allocates nothing per frame, so what the benchmark counts is the game's.</summary>
public sealed class SteeringPlayer
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly HeadlessHost m_host;
    private readonly GameController m_game;
    private readonly float m_pixelsPerUnit;
    private readonly List<CollectibleView> m_stars = new();
    private readonly HashSet<CollectibleView> m_skipped = new();
    private bool m_touching;
    private float m_lowest = float.MaxValue, m_sinceProgress, m_dropping;
    private bool m_tapPending;

    public SteeringPlayer(HeadlessHost host, GameController game, Astrofall.Engine.Rendering.Camera camera)
    {
        m_host = host;
        m_game = game;
        m_pixelsPerUnit = 100f / (camera.ScreenToWorldPoint(new Vector3(Centre.X + 100f, Centre.Y, 0f)).X
                                  - camera.ScreenToWorldPoint(new Vector3(Centre.X, Centre.Y, 0f)).X);
    }

    /// <summary>Call once the level is built (the astro is waiting for the first touch).</summary>
    public void BeginLevel()
    {
        m_stars.Clear();
        m_skipped.Clear();
        m_game.GameHolder.SceneObject.GetComponentsInChildren(m_stars);
        m_stars.RemoveAll(static s => s.CollectibleType != Astrofall.Levels.CollectibleItem.CollectibleTypes.Star || !s.SceneObject.Name.StartsWith("Star_", StringComparison.Ordinal));
        m_lowest = float.MaxValue;
        m_sinceProgress = m_dropping = 0f;
        m_host.PointerDown(Centre);
        m_touching = true;
        m_tapPending = false;
    }

    /// <summary>Sets this frame's finger (call before each frame while the level is in play).</summary>
    public void BeforeFrame(float dt)
    {
        var astro = m_game.CurrAstro;
        if (astro == null) return;
        if (m_tapPending)
        {
            m_host.PointerUp(Centre);
            m_tapPending = false;
            return;
        }
        var at = astro.Transform.Position;
        if (at.Y < m_lowest - 0.3f) (m_lowest, m_sinceProgress) = (at.Y, 0f);
        else m_sinceProgress += dt;
        var next = NextStarBelow(at);
        if (m_sinceProgress > 2.5f)
        {
            if (next != null) m_skipped.Add(next);
            (m_sinceProgress, m_dropping) = (0f, 1f);
        }
        m_dropping -= dt;
        bool near = m_dropping <= 0f && next != null && at.Y - next.Transform.Position.Y < 3.5f;
        if (near && !m_touching)
        {
            m_host.PointerDown(Centre);
            m_touching = true;
        }
        else if (!near && m_touching)
        {
            m_host.PointerUp(Centre);
            m_touching = false;
        }
        else if (!m_touching && astro.UmbrellaOpen)
        {
            m_host.PointerDown(Centre); // the camera opened it: tap to drop on
            m_tapPending = true;
        }
        if (m_touching && next != null) // the finger's offset is the sideways speed
        {
            float speed = Math.Clamp((next.Transform.Position.X - at.X) * 3f, -3f, 3f);
            m_host.PointerMove(Centre + new Vector2(speed * m_pixelsPerUnit, 0f));
        }
    }

    private CollectibleView? NextStarBelow(Vector3 astro)
    {
        CollectibleView? best = null;
        float bestY = float.MinValue;
        for (int i = 0; i < m_stars.Count; i++)
        {
            var star = m_stars[i];
            if (star.SceneObject.IsDestroyed || !star.Collider.Enabled || m_skipped.Contains(star)) continue;
            float y = star.Transform.Position.Y;
            if (y > astro.Y + 0.3f || y < astro.Y - 12f || y <= bestY) continue;
            (best, bestY) = (star, y);
        }
        return best;
    }
}
