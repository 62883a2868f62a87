using System.Numerics;
using Astrofall.Scenes;

namespace Astrofall.Levels;

// Warnings about how a level is laid, found once every object is read: the level loads and plays
// as it is, but a chain running through a wall or a planet laid over stars is seldom what was meant.
public sealed partial class TiledLevelLoader
{
    /// <summary>Also report layout warnings (check-levels and the game; off for generated levels,
    /// which are laid by rules that already keep clear of them).</summary>
    public bool ReportLayoutWarnings { get; set; }

    private sealed partial class MapReader
    {
        private readonly record struct Chain(string Where, string Name, CurvePath Curve, int Stars);
        private readonly record struct PlacedStar(string Where, Vector2 Position);
        private readonly record struct Piece(string Where, Vector2 Centre, Vector2 HalfSize, float Rotation, bool Round);

        private readonly List<Chain> m_chains = new();
        private readonly List<PlacedStar> m_placedStars = new();
        private readonly List<Piece> m_pieces = new();

        // A star this far into a wall (its centre past the wall's face) cannot be eaten by an astro held inside.
        private const float WALL_SLACK = 0.05f;
        // Above the start the astro never gets: it only falls (half a star of slack).
        private const float ABOVE_START_SLACK = 0.5f;

        private void NoteChain(string where, string name, Vector2 origin, List<Vector2> points, int stars) =>
            m_chains.Add(new Chain(where, name, new CurvePath(origin, points), stars));

        private void NotePlacedStar(string where, Vector2 position) => m_placedStars.Add(new PlacedStar(where, position));

        // Only pieces that stay where they are laid: one that moves crosses the stars and leaves them.
        private void NotePiece(string where, Vector2 centre, Vector2 size, float rotation, bool round) =>
            m_pieces.Add(new Piece(where, centre, size * 0.5f, rotation, round));

        private static Vector2[] StarsOf(Chain chain)
        {
            // As the level builder lays them: evenly along the curve, the first at its start.
            var stars = new Vector2[Math.Max(0, chain.Stars)];
            float length = chain.Curve.Length, step = stars.Length > 1 ? length / (stars.Length - 1) : 0f;
            for (int j = 0; j < stars.Length; j++)
                stars[j] = chain.Curve.PointAt(stars.Length == 1 ? length : MathF.Min(step * j, length));
            return stars;
        }

        private void CheckLayout(float length)
        {
            float wall = MainScene.COURSE_HALF_WIDTH + WALL_SLACK;
            float top = length + ABOVE_START_SLACK;
            var starsOfChains = new List<(Chain Chain, Vector2[] Stars)>(m_chains.Count);
            foreach (var chain in m_chains)
            {
                var stars = StarsOf(chain);
                starsOfChains.Add((chain, stars));
                var outside = Runs(stars, p => MathF.Abs(p.X) > wall);
                if (outside.Length > 0)
                    m_sink.Warn(chain.Where, "polyline", $"{Stars(outside)} of its {stars.Length} lie outside the walls (x beyond ±{LevelLimits.Number(MainScene.COURSE_HALF_WIDTH)}): no astro reaches them");
                var above = Runs(stars, p => p.Y > top);
                if (above.Length > 0)
                    m_sink.Warn(chain.Where, "polyline", $"{Stars(above)} of its {stars.Length} lie above the astro's start (y {LevelLimits.Number(length)}): no fall reaches them");
            }
            foreach (var star in m_placedStars)
            {
                if (MathF.Abs(star.Position.X) > wall)
                    m_sink.Warn(star.Where, "x", $"lies outside the walls (x {LevelLimits.Number(star.Position.X)}, beyond ±{LevelLimits.Number(MainScene.COURSE_HALF_WIDTH)}): no astro reaches it");
                else if (star.Position.Y > top)
                    m_sink.Warn(star.Where, "y", $"lies above the astro's start (y {LevelLimits.Number(length)}): no fall reaches it");
            }
            foreach (var piece in m_pieces)
            {
                foreach (var (chain, stars) in starsOfChains)
                {
                    var covered = Runs(stars, p => Covers(piece, p));
                    if (covered.Length == 0) continue;
                    m_sink.Warn(piece.Where, "x", $"lies over {Stars(covered)} of chain '{LevelProblem.Shown(chain.Name)}': the astro can hardly eat them there");
                    break; // one line per piece: the first chain it covers
                }
            }
        }

        private static bool Covers(Piece piece, Vector2 point)
        {
            // Into the piece's own frame (it turns counter-clockwise by its rotation).
            float a = -piece.Rotation * MathF.PI / 180f;
            var d = point - piece.Centre;
            var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            var h = piece.HalfSize;
            if (h.X <= 0f || h.Y <= 0f) return false;
            if (piece.Round) return local.X * local.X / (h.X * h.X) + local.Y * local.Y / (h.Y * h.Y) <= 1f;
            return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
        }

        private static string Stars(string runs) => (runs.Contains(',') || runs.Contains('–') ? "stars " : "star ") + runs;

        /// <summary>The stars (counted from 1) that match, as runs: "3", "3–5", "1, 4–6"; empty for none.</summary>
        private static string Runs(Vector2[] stars, Func<Vector2, bool> match)
        {
            var parts = new List<string>();
            int start = -1;
            for (int i = 0; i <= stars.Length; i++)
            {
                bool hit = i < stars.Length && match(stars[i]);
                if (hit && start < 0) start = i;
                if (!hit && start >= 0)
                {
                    parts.Add(start == i - 1 ? $"{start + 1}" : $"{start + 1}–{i}");
                    start = -1;
                }
            }
            return string.Join(", ", parts);
        }
    }
}
