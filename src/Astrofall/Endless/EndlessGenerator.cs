using System.Globalization;

namespace Astrofall.Endless;

/// <summary>
/// Builds the level at a depth of the endless course from a seed, as a Tiled map in memory, out of
/// the pieces the authored levels use: star chains along curves, bombs and placed stars, planets
/// (some pulling, some hugging a wall), junk that spins, swings or drifts, vans and cats moving
/// along paths, fields of loose asteroids or scrap, enemies, and the pass line the builder adds.
/// Everything is laid out in whole Tiled pixels with integer arithmetic, so a seed and a depth give
/// the same map, byte for byte, on every machine. How hard the level is comes from
/// <see cref="EndlessDifficulty"/>, which pieces it uses from its <see cref="EndlessTheme"/>.
/// The generator only lays things out sensibly; whether the level is fair is proven by playing it.
/// </summary>
public sealed class EndlessGenerator
{
    private const int MAP_WIDTH = 600;
    private const int CENTRE_X = MAP_WIDTH / 2;
    // The side walls' inner faces (2.85 units from the middle).
    private const int WALL_LEFT = 15;
    private const int WALL_RIGHT = 585;
    // Chains keep this far inside the course, so each star can be reached beside the walls.
    private const int CHAIN_MIN_X = 90;
    private const int CHAIN_MAX_X = 510;
    // Room the astro needs to pass beside an obstacle with its umbrella open (it spans about 1.9
    // units): a narrower gap is where it wedges and stalls.
    private const int PASSAGE = 200;
    // Room kept between a star or a bomb and anything else, beyond both their sizes.
    private const int COLLECTIBLE_GAP = 50;
    // Half the width of the column below the start that is left empty: an astro that is not
    // steered falls down it untouched and past the stars, so not steering never passes.
    private const int DROP_COLUMN = 100;
    // How far from the start's column the stars keep.
    private const int STAR_COLUMN = 140;
    // How far an obstacle keeps from a chain's curve beyond its own radius.
    private const int CHAIN_CLEARANCE = 60;
    private const int START_Y = 100;
    private const int FIRST_CHAIN_Y = 320;
    // Nothing is placed close under the start, so the first touch is never already a collision.
    private const int OBSTICLE_TOP = 520;
    private const int BOTTOM_MARGIN = 250;
    private const int PLACEMENT_TRIES = 80;
    private const int BOMB_SIZE = 86;
    private const int STAR_SIZE = 58;
    private const double STAR_SCALE = 0.9;

    private static readonly string[] PlanetSprites = ["planet_cratered", "planet_gas", "planet_ice", "planet_moon"];
    private static readonly string[] AsteroidSprites = ["asteroid_0", "asteroid_1", "asteroid_2", "asteroid_3"];
    private static readonly string[] Tints = ["#ffffffff", "#ffe8d0ff", "#ffd0f0ff", "#ffffd8c0", "#ffd8f0ff"];
    // Tilts of a resting bar, with cos and sin in thousandths, so nothing flat lies across the fall.
    private static readonly (int Degrees, int Cos, int Sin)[] Tilts = [(30, 866, 500), (-30, 866, -500), (45, 707, 707), (-45, 707, -707)];

    private readonly EndlessPalette m_palette;

    public EndlessGenerator(EndlessPalette palette) => m_palette = palette;

    /// <summary>The level for <paramref name="seed"/> at <paramref name="depth"/> of the course.</summary>
    public TiledMapDocument Generate(int seed, int depth)
    {
        var build = new Build(this, seed, Math.Max(0, depth));
        return build.Run();
    }

    /// <summary>What the next pieces keep clear of: every point of the rectangle X1..X2 × Y1..Y2
    /// (a point for a piece at rest, the centre's path for one that moves, a strip across the
    /// course for a band) widened by <paramref name="Radius"/>. A star or a bomb is
    /// <paramref name="Collectible"/>: the astro passes through it, so it needs no passage beside it.</summary>
    private readonly record struct Footprint(int X1, int Y1, int X2, int Y2, int Radius, bool Collectible);

    /// <summary>Where a piece went: its centre, the sweep of its path and whether that runs across
    /// the course (else up and down), and the wall it stands against (-1 left, 1 right, 0 none).</summary>
    private readonly record struct Spot(int X, int Y, int Sweep, bool Sideways, int AtWall);

    private sealed class Build
    {
        private readonly EndlessGenerator m_owner;
        private readonly EndlessRandom m_random;
        private readonly EndlessDifficulty m_difficulty;
        private readonly EndlessTheme m_theme;
        private readonly TiledMapDocument m_map;
        private readonly int m_height;
        private readonly List<List<(int X, int Y)>> m_chains = new();
        private readonly List<Footprint> m_taken = new();
        private int m_startX;
        private int m_nextId = 1;
        private int m_count;

        public Build(EndlessGenerator owner, int seed, int depth)
        {
            m_owner = owner;
            m_random = new EndlessRandom(seed, depth);
            m_difficulty = new EndlessDifficulty(depth);
            m_theme = EndlessTheme.ForDepth(depth);
            int length = m_difficulty.LengthUnits;
            m_height = length * TiledMapDocument.TILE_PIXELS;
            m_map = new TiledMapDocument { HeightTiles = length };
        }

        private EndlessPalette Palette => m_owner.m_palette;

        public TiledMapDocument Run()
        {
            int stars = LayChains();
            var p = m_map.Properties;
            p.Add(TiledProperty.Float("m_levelLenght", m_difficulty.LengthUnits));
            p.Add(TiledProperty.Int("m_numStars", stars));
            p.Add(TiledProperty.Float("m_starScale", STAR_SCALE));
            p.Add(TiledProperty.Text("m_rampAsset", m_theme.Ramp));
            p.Add(TiledProperty.Text("m_ramp", m_theme.Ramp));

            // The small things first: the obstacles find room round them more easily than they
            // would round the obstacles.
            LayPlacedStars();
            LayBombs();
            for (int i = 0; i < m_difficulty.EnemyCount; i++) PlaceEnemy();
            LayObsticles();
            return m_map;
        }

        // ------------------------------------------------------------ chains and the start

        /// <summary>Lays the chains down the course, each in its own stretch, wandering sideways by
        /// the difficulty's sway; the start marker sits above the first. Returns the chain stars.</summary>
        private int LayChains()
        {
            // A straight drop from the start sweeps about a third of the course, and knocks and
            // pulls widen it; chains that put more than a fifth of their stars within 1.5 units of
            // the start's column are laid again (a few times), so that not steering is not enough.
            const int columnHalfWidth = 150;
            const int layouts = 6;
            int startX = 0, total = 0;
            List<List<(int X, int Y)>> chains = [];
            List<int> counts = [];
            for (int layout = 0; layout < layouts; layout++)
            {
                (startX, chains, counts) = LayChainsOnce();
                total = 0;
                int inColumn = 0;
                for (int c = 0; c < chains.Count; c++)
                {
                    total += counts[c];
                    inColumn += StarsNear(chains[c], counts[c], startX, columnHalfWidth);
                }
                if (inColumn * 10 <= total) break;
            }

            var marker = NewObject(m_map.LevelObjects, Levels.TiledLevelLoader.START_MARKER_NAME, "");
            marker.Point = true;
            marker.X = startX;
            m_startX = startX;
            marker.Y = START_Y;
            for (int c = 0; c < chains.Count; c++)
            {
                var points = chains[c];
                m_chains.Add(points);
                var chain = NewObject(m_map.LevelObjects, "Chain" + c.ToString(CultureInfo.InvariantCulture), "SplineData");
                chain.X = points[0].X;
                chain.Y = points[0].Y;
                chain.Polyline = new List<(int X, int Y)>(points.Count);
                foreach (var (px, py) in points) chain.Polyline.Add((px - points[0].X, py - points[0].Y));
                chain.Properties.Add(TiledProperty.Int("m_numStars", counts[c]));
            }
            return total;
        }

        /// <summary>Lays the chains down the course, each in its own stretch, wandering sideways by
        /// the difficulty's sway; the start lies above the first.</summary>
        private (int StartX, List<List<(int X, int Y)>> Chains, List<int> Stars) LayChainsOnce()
        {
            int count = m_difficulty.ChainCount;
            int sway = m_difficulty.ChainSwayPixels;
            int stretch = (m_height - BOTTOM_MARGIN - FIRST_CHAIN_Y) / count;
            // The start lies near one wall; the stars lie out in the course beyond the column an
            // astro left alone falls down (its open umbrella reaches about 1.2 units from the middle).
            int startSide = m_random.Sign();
            int startX = startSide < 0 ? m_random.Range(110, 171) : m_random.Range(430, 491);
            int lo = startSide < 0 ? startX + STAR_COLUMN : CHAIN_MIN_X;
            int hi = startSide < 0 ? CHAIN_MAX_X : startX - STAR_COLUMN;
            var chains = new List<List<(int X, int Y)>>(count);
            var stars = new List<int>(count);
            for (int c = 0; c < count; c++)
            {
                // The first begins at the side nearest the start, so the opening stars are within easy reach.
                int x = c == 0 ? (startSide < 0 ? lo + m_random.Range(0, 60) : hi - m_random.Range(0, 60)) : m_random.Range(lo, hi + 1);
                int top = FIRST_CHAIN_Y + c * stretch + (c == 0 ? 0 : m_random.Range(0, 120));
                // The chain takes up to three fifths of its stretch; the rest is open for obstacles.
                int bottomLimit = FIRST_CHAIN_Y + c * stretch + stretch * 3 / 5;
                var points = new List<(int X, int Y)> { (x, top) };
                int y = top;
                int direction = c == 0 ? -startSide : m_random.Sign();
                while (points.Count < 8)
                {
                    int dy = m_random.Range(110, 161);
                    if (y + dy > bottomLimit && points.Count >= 3) break;
                    y += dy;
                    // Mostly keep turning the same way, so a chain bends into curves rather than
                    // zig-zags; turned back at the edges of the open course.
                    if (m_random.Chance(250)) direction = -direction;
                    int dx = direction * m_random.Range(sway / 3, sway + 1);
                    if (x + dx < lo || x + dx > hi) { direction = -direction; dx = -dx; }
                    x = Math.Clamp(x + dx, lo, hi);
                    points.Add((x, y));
                }
                chains.Add(points);
                stars.Add(Math.Clamp(PolylineLength(points) / 70, 7, 15));
            }
            return (startX, chains, stars);
        }

        /// <summary>About how many of a chain's stars lie within <paramref name="halfWidth"/> of the
        /// column at <paramref name="x"/>, the polyline standing in for its curve.</summary>
        private static int StarsNear(List<(int X, int Y)> points, int stars, int x, int halfWidth)
        {
            long length = PolylineLength(points);
            int near = 0;
            for (int j = 0; j < stars; j++)
            {
                long along = stars == 1 ? length : length * j / (stars - 1);
                for (int i = 1; i < points.Count; i++)
                {
                    long dx = points[i].X - points[i - 1].X, dy = points[i].Y - points[i - 1].Y;
                    long segment = ISqrt(dx * dx + dy * dy);
                    if (along > segment && i < points.Count - 1) { along -= segment; continue; }
                    long px = points[i - 1].X + (segment == 0 ? 0 : dx * Math.Min(along, segment) / segment);
                    if (Math.Abs(px - x) < halfWidth) near++;
                    break;
                }
            }
            return near;
        }

        // ------------------------------------------------------------ pieces

        /// <summary>How many of <paramref name="c"/> this level lays: the table's count, its
        /// fraction settled by the level's own random source, so the mean over seeds is the table's.</summary>
        private int Planned(EndlessClass c)
        {
            int milli = m_difficulty.PerLevelMilli(c);
            return milli / 1000 + (m_random.Range(0, 1000) < milli % 1000 ? 1 : 0);
        }

        /// <summary>Lays the obstacles the table asks for: the fields first, then one of each class
        /// in turn, the bulkiest classes first in each round, so that no class is crowded out by
        /// another; each piece is tried at full size and then smaller before it is left out.</summary>
        private void LayObsticles()
        {
            var order = new List<EndlessClass>();
            for (int i = Planned(EndlessClass.Areas); i > 0; i--) order.Add(EndlessClass.Areas);
            EndlessClass[] bulkiestFirst = [EndlessClass.Vans, EndlessClass.MovingPlanets, EndlessClass.Gates, EndlessClass.PullingPlanets,
                EndlessClass.Planets, EndlessClass.Spinners, EndlessClass.Cats, EndlessClass.Junk];
            var left = new int[bulkiestFirst.Length];
            for (int k = 0; k < bulkiestFirst.Length; k++) left[k] = Planned(bulkiestFirst[k]);
            for (bool any = true; any;)
            {
                any = false;
                for (int k = 0; k < bulkiestFirst.Length; k++)
                    if (left[k] > 0) { order.Add(bulkiestFirst[k]); left[k]--; any = true; }
            }
            foreach (var c in order)
                for (int scale = 100; scale >= 40; scale -= 20)
                    if (PlaceObsticle(c, scale)) break;
        }

        private bool PlaceObsticle(EndlessClass c, int scale)
        {
            bool moving = m_random.Chance(m_difficulty.MovingShareMilli);
            switch (c)
            {
                case EndlessClass.Planets:
                {
                    int roll = m_random.Range(0, 10);
                    return roll < 5 ? Planet(false, scale) : roll < 8 || m_theme.Name != "bands" && roll < 9 ? Ringed(false, scale) : Drifter(scale);
                }
                case EndlessClass.MovingPlanets: return m_random.Chance(700) ? Planet(true, scale) : Ringed(true, scale);
                case EndlessClass.PullingPlanets: return PullPlanet(moving, scale);
                case EndlessClass.Spinners: return Spinner(moving, scale);
                case EndlessClass.Gates: return Bar(moving, m_random.Chance(500), scale);
                case EndlessClass.Vans: return Van(moving, scale);
                case EndlessClass.Cats: return Cat(moving, scale);
                case EndlessClass.Junk: return LooseJunk(scale);
                case EndlessClass.Areas: return m_random.Chance(500) ? Band(scale) : Cluster(scale);
                default: return false;
            }
        }

        private static int Scaled(int size, int scale, int least) => Math.Max(least, size * scale / 100);

        private bool Planet(bool moving, int scale)
        {
            string sprite = m_random.Pick(PlanetSprites);
            int size = Scaled(m_random.Range(90, 171), scale, 70);
            int sweep = moving ? Scaled(m_random.Range(40, 71), scale, 30) : 0;
            if (!TryPlace(size / 2, size / 2, size, sweep, out var spot)) return false;
            var o = Tile(moving ? "MovingPlanet" : "Planet", sprite, spot.X, spot.Y, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            MaybeTint(o);
            if (moving) PathOf(o, spot, m_difficulty.MoveSpeedCenti / 2);
            return true;
        }

        private bool Ringed(bool turning, int scale)
        {
            int width = Scaled(m_random.Range(170, 211), scale, 120);
            int height = Palette.HeightAt("planet_ringed", width);
            int reach = turning ? HalfDiagonal(width, height) : width / 2;
            if (!TryPlace(reach, reach, width, 0, out var spot)) return false;
            var o = Tile(turning ? "TurningRinged" : "Ringed", "planet_ringed", spot.X, spot.Y, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            MaybeTint(o);
            if (turning) o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * m_random.Range(6, 10)));
            return true;
        }

        private bool PullPlanet(bool moving, int scale)
        {
            string sprite = m_random.Pick(PlanetSprites);
            int size = Scaled(m_random.Range(80, 141), scale, 70);
            // The pull reaches 1 to 1.5 units beyond the surface; its field must not hold the astro
            // against anything, so the clearance counts the surface, not the field.
            int reachTenths = size / 20 + m_random.Range(10, 16);
            int sweep = moving ? m_random.Range(40, 81) : 0;
            // Its pull must not reach into the drop column either, or it draws the idle astro to the stars.
            if (!TryPlace(size / 2 + 20, size / 2, size, sweep, out var spot, reachTenths * 10)) return false;
            var o = Tile("PullPlanet", sprite, spot.X, spot.Y, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            o.Properties.Add(TiledProperty.Float("m_pullRadius", reachTenths / 10.0));
            o.Properties.Add(TiledProperty.Float("m_pullStrenght", 0.6));
            o.Properties.Add(TiledProperty.Int("m_numParticles", 30));
            if (spot.AtWall != 0)
            {
                // Against a wall its particles flow in from the open side only.
                o.Properties.Add(TiledProperty.Float("m_spreadAngle", 180));
                o.Properties.Add(TiledProperty.Float("m_zRotAngle", spot.AtWall < 0 ? -90 : 90));
            }
            MaybeTint(o);
            if (moving) PathOf(o, spot, m_difficulty.MoveSpeedCenti / 2);
            return true;
        }

        /// <summary>A loose planet that floats where it is knocked and passes through the walls.</summary>
        private bool Drifter(int scale)
        {
            string sprite = m_random.Pick(["planet_moon", "planet_gas"]);
            int size = Scaled(m_random.Range(100, 141), scale, 70);
            // It drifts when knocked: room round it, and never against a wall.
            if (!TryPlace(size / 2 + 40, size / 2, size, 0, out var spot)) return false;
            var o = Tile("Drifter", sprite, spot.X, spot.Y, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            Loose(o, "PassThrough", m_random.Range(5, 9) / 10.0, 0.2);
            return true;
        }

        private bool Spinner(bool moving, int scale)
        {
            int kind = m_random.Range(0, 3);
            string sprite = kind == 0 ? "junk_gear" : kind == 1 ? "junk_satellite" : "junk_panel";
            int width = Scaled(kind == 0 ? m_random.Range(100, 131) : kind == 1 ? m_random.Range(160, 181) : m_random.Range(140, 161), scale, 80);
            int height = Palette.HeightAt(sprite, width);
            // A spinner at rest lies tilted, so nothing flat catches the astro.
            var tilt = moving ? (0, 1000, 0) : m_random.Pick(Tilts);
            int reach = moving ? HalfDiagonal(width, height) : HalfAcross(width, height, tilt);
            if (!TryPlace(moving ? reach : Math.Max(width, height) / 2, reach, Math.Max(width, height), 0, out var spot)) return false;
            var o = Tile(kind == 0 ? "Gear" : kind == 1 ? "Satellite" : "Panel", sprite, spot.X, spot.Y, width, height, tilt);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            if (moving)
            {
                int seconds = kind == 0 ? m_random.Range(2, 5) : m_random.Range(6, 10);
                o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * seconds));
            }
            return true;
        }

        /// <summary>A long panel that spins, swings to and fro, or rests tilted.</summary>
        private bool Bar(bool moving, bool swing, int scale)
        {
            int width = Scaled(m_random.Range(180, 221), scale, 100);
            int height = width / 4;
            var tilt = moving ? (0, 1000, 0) : m_random.Pick(Tilts);
            int reach = moving ? HalfDiagonal(width, height) : HalfAcross(width, height, tilt);
            if (!TryPlace(moving ? reach : width / 2, reach, width, 0, out var spot)) return false;
            var o = Tile(swing ? "Gate" : "Bar", "junk_panel", spot.X, spot.Y, width, height, tilt);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            MaybeTint(o);
            if (moving && swing)
            {
                o.Properties.Add(TiledProperty.Text("MoveView.m_rotation", "-45, 45"));
                o.Properties.Add(TiledProperty.Float("MoveView.m_rotateTime", m_random.Range(10, 16) / 10.0));
            }
            else if (moving)
            {
                o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * m_random.Range(3, 7)));
            }
            return true;
        }

        /// <summary>A van tumbling slowly, drifting along a short path when it moves.</summary>
        private bool Van(bool moving, int scale)
        {
            int width = Scaled(m_random.Range(150, 181), scale, 80);
            int height = Palette.HeightAt("junk_van", width);
            int sweep = moving ? m_random.Range(40, 81) : 0;
            // It tumbles: it sweeps its diagonal.
            int reach = HalfDiagonal(width, height);
            if (!TryPlace(reach, reach, width, sweep, out var spot)) return false;
            var o = Tile("Van", "junk_van", spot.X, spot.Y, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            MaybeTint(o);
            if (moving) PathOf(o, spot, m_difficulty.MoveSpeedCenti);
            o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * m_random.Range(7, 11)));
            return true;
        }

        /// <summary>A piece of junk floating loose: the astro knocks it out of the course.</summary>
        private bool LooseJunk(int scale)
        {
            int kind = m_random.Range(0, 3);
            string sprite = kind == 0 ? "junk_bolt" : kind == 1 ? "junk_panel" : "junk_satellite";
            int width = Scaled(kind == 0 ? m_random.Range(110, 131) : kind == 1 ? m_random.Range(130, 151) : m_random.Range(160, 181), scale, 80);
            int height = Palette.HeightAt(sprite, width);
            var tilt = m_random.Pick(Tilts);
            int reach = HalfAcross(width, height, tilt);
            if (!TryPlace(Math.Max(width, height) / 2, reach, Math.Max(width, height), 0, out var spot)) return false;
            var o = Tile(kind == 0 ? "Bolt" : kind == 1 ? "LoosePanel" : "LooseSatellite", sprite, spot.X, spot.Y, width, height, tilt);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            Loose(o, "Die", m_random.Range(3, 5) / 10.0, 0.5);
            return true;
        }

        /// <summary>A floating cat the astro passes through; it paces along a path when it moves.</summary>
        private bool Cat(bool moving, int scale)
        {
            string sprite = m_random.Pick(["cat_orange", "cat_grey", "cat_black"]);
            int width = Scaled(m_random.Range(100, 116), scale, 80);
            int height = Palette.HeightAt(sprite, width);
            int sweep = moving ? m_random.Range(60, 111) : 0;
            if (!TryPlace(width / 2, width / 2, width, sweep, out var spot)) return false;
            var o = Tile("Cat", sprite, spot.X, spot.Y, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "cat"));
            Loose(o, "PassThrough", 0.5, 1.0);
            if (moving) PathOf(o, spot, m_difficulty.MoveSpeedCenti);
            return true;
        }

        /// <summary>A band of loose asteroids or scrap from a wall to the drop column, between two chains.</summary>
        private bool Band(int scale)
        {
            bool scrap = m_theme.Name is "scrap" or "junk";
            int halfHeight = Scaled(m_random.Range(60, 101), scale, 40);
            // The loose pieces (up to 0.8 units across) keep out of the column and off the wall.
            int side = m_random.Sign();
            int from = WALL_LEFT + 30, to = m_startX - DROP_COLUMN - 40;
            if (side > 0 || to - from < 160) (from, to) = (m_startX + DROP_COLUMN + 40, WALL_RIGHT - 30);
            if (to - from < 160) (from, to) = (WALL_LEFT + 30, m_startX - DROP_COLUMN - 40);
            if (to - from < 160) return false;
            int cx = (from + to) / 2, halfWidth = (to - from) / 2;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cy = m_random.Range(OBSTICLE_TOP + halfHeight, m_height - BOTTOM_MARGIN - halfHeight);
                var footprint = new Footprint(from, cy - halfHeight, to, cy + halfHeight, 0, false);
                if (!ClearOfChains(new Footprint(cx, cy, cx, cy, Math.Max(halfWidth, halfHeight), false), 40) || !ClearOfPlaced(footprint)) continue;
                var o = Tile("Band", scrap ? "junk_gear" : "asteroid_0", cx, cy, 80, 80);
                o.Properties.Add(TiledProperty.Int("m_amount", 4 + halfWidth * halfHeight / 1500 + m_random.Range(0, 4)));
                o.Properties.Add(TiledProperty.Text("m_rectShape", Units(halfWidth) + ", " + Units(halfHeight)));
                AreaFill(o, scrap);
                m_taken.Add(footprint);
                return true;
            }
            return false;
        }

        /// <summary>A small round cloud of loose asteroids or scrap.</summary>
        private bool Cluster(int scale)
        {
            bool scrap = m_theme.Name is "scrap" or "junk";
            int radius = Scaled(m_random.Range(60, 111), scale, 50);
            if (!TryPlace(radius + 40, radius, 2 * radius, 0, out var spot)) return false;
            var o = Tile("Cluster", scrap ? "junk_gear" : "asteroid_0", spot.X, spot.Y, 80, 80);
            o.Properties.Add(TiledProperty.Int("m_amount", 3 + radius / 30));
            o.Properties.Add(TiledProperty.Float("m_raidus", radius / 100.0));
            AreaFill(o, scrap);
            return true;
        }

        private void AreaFill(TiledMapObject o, bool scrap)
        {
            o.Class = "ObsticleAreaView";
            o.Properties.Add(TiledProperty.Text("m_sizeRange", scrap ? "0.45, 0.8" : "0.4, 0.75"));
            o.Properties.Add(TiledProperty.Text("m_massRange", scrap ? "0.1, 0.25" : "0.2, 0.4"));
            o.Properties.Add(TiledProperty.Text("m_drags", "0.3, 0.3"));
            o.Properties.Add(TiledProperty.Text("m_areaObsticleObjects", scrap ? "Sprite" : "Circle, Sprite"));
            o.Properties.Add(TiledProperty.Text("m_sprite", scrap ? "junk_gear, junk_bolt, junk_panel" : string.Join(", ", AsteroidSprites)));
            o.Properties.Add(TiledProperty.Text("m_collisionType", "Die"));
            o.Properties.Add(TiledProperty.Bool("m_makeDynamic", true));
        }

        /// <summary>Short slanting rows of single stars beside the chains, until the table's count is laid.</summary>
        private void LayPlacedStars()
        {
            int left = Planned(EndlessClass.PlacedStars);
            for (int row = 0; left > 0 && row < 40; row++)
            {
                int count = Math.Min(left, m_random.Range(row < 10 ? 3 : 2, 6));
                if (StarRow(count)) left -= count;
            }
        }

        private bool StarRow(int count)
        {
            const int step = 90;
            int dx = m_random.Sign() * 60;
            int first = -(count - 1) / 2, last = first + count - 1;
            int r = STAR_SIZE / 2;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cx = m_random.Range(CHAIN_MIN_X, CHAIN_MAX_X + 1);
                if (Math.Min(cx + first * dx, cx + last * dx) < CHAIN_MIN_X || Math.Max(cx + first * dx, cx + last * dx) > CHAIN_MAX_X) continue;
                int cy = m_random.Range(OBSTICLE_TOP + 2 * step, m_height - BOTTOM_MARGIN - 2 * step);
                var footprint = new Footprint(Math.Min(cx + first * dx, cx + last * dx), cy + first * step,
                    Math.Max(cx + first * dx, cx + last * dx), cy + last * step, r, true);
                if (InDropColumn(footprint.X1, footprint.X2, STAR_COLUMN - DROP_COLUMN) || !ClearOfPlaced(footprint) || !RowClearOfChains(cx, cy, dx, step, first, last, r)) continue;
                for (int i = first; i <= last; i++)
                {
                    var star = Tile("Star", "star", cx + i * dx, cy + i * step, STAR_SIZE, STAR_SIZE, null, m_map.Stars);
                    star.Class = "CollectibleView";
                    star.Properties.Add(TiledProperty.Text("m_collectibleType", "Star"));
                }
                m_taken.Add(footprint);
                return true;
            }
            return false;
        }

        private bool RowClearOfChains(int cx, int cy, int dx, int step, int first, int last, int r)
        {
            for (int i = first; i <= last; i++)
            {
                int sx = cx + i * dx, sy = cy + i * step;
                if (!ClearOfChains(new Footprint(sx, sy, sx, sy, r, true), 40)) return false;
            }
            return true;
        }

        private void LayBombs()
        {
            for (int i = Planned(EndlessClass.Bombs); i > 0; i--) PlaceBomb();
        }

        private void PlaceBomb()
        {
            // Beside a chain, close enough to be a danger to a careless swerve.
            int r = BOMB_SIZE / 2 + 10;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cx = m_random.Range(WALL_LEFT + 40 + r, WALL_RIGHT - 40 - r + 1);
                int cy = m_random.Range(OBSTICLE_TOP + r, m_height - BOTTOM_MARGIN - r);
                var footprint = new Footprint(cx, cy, cx, cy, r, true);
                if (InDropColumn(cx, cx, r) || !ClearOfChains(footprint, 70) || !ClearOfPlaced(footprint)) continue;
                var bomb = Tile("Bomb", "bomb", cx, cy, BOMB_SIZE, BOMB_SIZE, null, m_map.Stars);
                bomb.Class = "CollectibleView";
                bomb.Properties.Add(TiledProperty.Text("m_collectibleType", "Bomb"));
                m_taken.Add(footprint);
                return;
            }
        }

        /// <summary>An enemy against one wall, firing across the course.</summary>
        private void PlaceEnemy()
        {
            const int r = 60;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                // On the far wall from the start: its shots are for an astro that goes for the stars.
                int cx = m_startX > CENTRE_X ? WALL_LEFT + r : WALL_RIGHT - r;
                int cy = m_random.Range(OBSTICLE_TOP + 300, m_height - BOTTOM_MARGIN);
                var footprint = new Footprint(cx, cy, cx, cy, r, false);
                if (!ClearOfChains(footprint, CHAIN_CLEARANCE) || !ClearOfPlaced(footprint)) continue;
                var o = Tile("Shooter", "enemy_body", cx, cy, 2 * r, 2 * r);
                o.Class = "EnemyView";
                o.Properties.Add(TiledProperty.Float("m_coolDownTime", m_difficulty.EnemyCoolDownMilli / 1000.0));
                m_taken.Add(footprint);
                return;
            }
        }

        // ------------------------------------------------------------ shared details

        private void Loose(TiledMapObject o, string collision, double mass, double drag)
        {
            o.Properties.Add(TiledProperty.Text("m_collisionType", collision));
            o.Properties.Add(TiledProperty.Text("bodyType", "Dynamic"));
            o.Properties.Add(TiledProperty.Float("mass", mass));
            o.Properties.Add(TiledProperty.Float("linearDrag", drag));
            o.Properties.Add(TiledProperty.Float("angularDrag", drag));
        }

        private void MaybeTint(TiledMapObject o)
        {
            if (m_random.Chance(400)) o.Properties.Add(TiledProperty.Colour("m_spriteTintColor", m_random.Pick(Tints)));
        }

        /// <summary>The path of a moving piece, to and fro across the course or, beside a wall or
        /// where there is no room across, up and down.</summary>
        private void PathOf(TiledMapObject o, Spot spot, int speedCenti)
        {
            if (spot.Sideways) SidewaysPath(o, spot.X, spot.Y, spot.Sweep, speedCenti, m_random.Range(-40, 41));
            else SidewaysPath(o, spot.X, spot.Y, 0, speedCenti, spot.Sweep);
        }

        /// <summary>A path to and fro <paramref name="sweep"/> pixels either side of the centre (and
        /// <paramref name="rise"/> pixels up and down), in the level's own units.</summary>
        private void SidewaysPath(TiledMapObject o, int cx, int cy, int sweep, int speedCenti, int rise)
        {
            int lx = cx - CENTRE_X, ly = m_height - cy;
            int s = m_random.Sign();
            o.Properties.Add(TiledProperty.Text("MoveView.m_path",
                Units(lx - s * sweep) + ", " + Units(ly + rise) + "; " + Units(lx + s * sweep) + ", " + Units(ly - rise)));
            o.Properties.Add(TiledProperty.Float("MoveView.m_moveSpeed", Math.Max(20, speedCenti) / 100.0));
        }

        private TiledMapObject NewObject(List<TiledMapObject> layer, string name, string cls)
        {
            var o = new TiledMapObject { Id = m_nextId++, Name = name, Class = cls };
            layer.Add(o);
            return o;
        }

        /// <summary>A tile object whose picture's centre is (cx, cy), turned by <paramref name="tilt"/>:
        /// Tiled hangs a tile from its bottom-left corner and turns it about that corner.</summary>
        private TiledMapObject Tile(string name, string sprite, int cx, int cy, int width, int height,
            (int Degrees, int Cos, int Sin)? tilt = null, List<TiledMapObject>? layer = null)
        {
            var o = NewObject(layer ?? m_map.Obsticles, name + (++m_count).ToString(CultureInfo.InvariantCulture), "ObsticleView");
            o.Gid = Palette.Gid(sprite);
            o.Width = width;
            o.Height = height;
            var (degrees, cos, sin) = tilt ?? (0, 1000, 0);
            // Centre = corner + R(θ)·(w/2, −h/2) in Tiled's y-down space.
            int hx = width / 2, hy = -height / 2;
            o.X = cx - (hx * cos - hy * sin) / 1000;
            o.Y = cy - (hx * sin + hy * cos) / 1000;
            o.Rotation = degrees;
            return o;
        }

        /// <summary>Half the width a picture spans across the course, turned by <paramref name="tilt"/>.</summary>
        private static int HalfAcross(int width, int height, (int Degrees, int Cos, int Sin) tilt) =>
            (width * Math.Abs(tilt.Cos) + height * Math.Abs(tilt.Sin)) / 2000;

        /// <summary>Half the diagonal of a picture: what it sweeps turning about its centre.</summary>
        private static int HalfDiagonal(int width, int height) => (int)ISqrt((long)width * width + (long)height * height) / 2;

        /// <summary>Finds a place for an obstacle and takes it. <paramref name="keepClear"/> is the
        /// radius the other pieces keep from its centre, <paramref name="halfAcross"/> how far its
        /// picture reaches sideways, <paramref name="size"/> its longest side; a piece on a path
        /// sweeps <paramref name="sweep"/> pixels either way. It goes either in the open, with a
        /// passage beside it on both sides, or against a wall, reaching into it by no more than a
        /// tenth of its size and leaving a passage on the other side: so the largest pieces fit.
        /// It keeps its distance from the chains, and a passage from everything already placed.</summary>
        private bool TryPlace(int keepClear, int halfAcross, int size, int sweep, out Spot spot, int columnReach = 0)
        {
            columnReach = Math.Max(columnReach, keepClear);
            int openLeft = WALL_LEFT + PASSAGE + keepClear, openRight = WALL_RIGHT - PASSAGE - keepClear;
            // In the open means beside the drop column, never in it.
            if (m_startX < CENTRE_X) openLeft = Math.Max(openLeft, m_startX + DROP_COLUMN + columnReach);
            else openRight = Math.Min(openRight, m_startX - DROP_COLUMN - columnReach);
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                bool sideways = sweep > 0 && openLeft + sweep <= openRight - sweep && m_random.Chance(600);
                int sx = sideways ? sweep : 0, sy = sweep > 0 && !sideways ? sweep : 0;
                bool openFits = openLeft + sx <= openRight - sx;
                int cx, atWall = 0;
                if (!sideways && (!openFits || m_random.Chance(500)))
                {
                    atWall = m_random.Sign();
                    int overlap = m_random.Range(0, Math.Max(1, size / 10 - 2)); // within a tenth, whole-pixel rounding included
                    cx = atWall < 0 ? WALL_LEFT + halfAcross - overlap : WALL_RIGHT - halfAcross + overlap;
                    int open = atWall < 0 ? WALL_RIGHT - (cx + keepClear) : cx - keepClear - WALL_LEFT;
                    if (open < PASSAGE) continue;
                }
                else cx = m_random.Range(openLeft + sx, openRight - sx + 1);
                if (InDropColumn(cx - sx, cx + sx, columnReach)) continue;
                int cy = m_random.Range(OBSTICLE_TOP + keepClear + sy, m_height - BOTTOM_MARGIN - keepClear - sy);
                var footprint = new Footprint(cx - sx, cy - sy, cx + sx, cy + sy, keepClear, false);
                if (!ClearOfChains(footprint, CHAIN_CLEARANCE) || !ClearOfPlaced(footprint)) continue;
                m_taken.Add(footprint);
                spot = new Spot(cx, cy, sweep, sideways, atWall);
                return true;
            }
            spot = default;
            return false;
        }

        /// <summary>Whether anything from <paramref name="x1"/> to <paramref name="x2"/>, widened by
        /// <paramref name="radius"/>, reaches into the empty column below the start.</summary>
        private bool InDropColumn(int x1, int x2, int radius) =>
            x2 + radius > m_startX - DROP_COLUMN && x1 - radius < m_startX + DROP_COLUMN;

        /// <summary>Whether every point of <paramref name="f"/> keeps its radius plus
        /// <paramref name="gap"/> from every chain's curve (the polyline standing in for it).</summary>
        private bool ClearOfChains(Footprint f, int gap)
        {
            // A footprint is a point or a short straight path; its points are tried 20 px apart.
            int steps = Math.Max(f.X2 - f.X1, f.Y2 - f.Y1) / 20 + 1;
            for (int s = 0; s <= steps; s++)
            {
                int px = f.X1 + (f.X2 - f.X1) * s / steps, py = f.Y1 + (f.Y2 - f.Y1) * s / steps;
                foreach (var chain in m_chains)
                    for (int i = 1; i < chain.Count; i++)
                        if (SegmentCloserThan(chain[i - 1], chain[i], px, py, f.Radius + gap)) return false;
            }
            return true;
        }

        /// <summary>Whether <paramref name="f"/> leaves a passage beside every obstacle placed (and a
        /// smaller gap where a star or a bomb is one of the two: the astro passes through those).</summary>
        private bool ClearOfPlaced(Footprint f)
        {
            foreach (var t in m_taken)
            {
                long dx = Math.Max(0, Math.Max(f.X1 - t.X2, t.X1 - f.X2));
                long dy = Math.Max(0, Math.Max(f.Y1 - t.Y2, t.Y1 - f.Y2));
                long reach = f.Radius + t.Radius + (f.Collectible || t.Collectible ? COLLECTIBLE_GAP : PASSAGE);
                if (dx * dx + dy * dy < reach * reach) return false;
            }
            return true;
        }

        /// <summary>Whether the segment a–b comes within <paramref name="distance"/> of (px, py), in
        /// exact integer arithmetic.</summary>
        private static bool SegmentCloserThan((int X, int Y) a, (int X, int Y) b, int px, int py, int distance)
        {
            long abx = b.X - a.X, aby = b.Y - a.Y, apx = px - a.X, apy = py - a.Y;
            long d2 = (long)distance * distance;
            long dot = abx * apx + aby * apy, len2 = abx * abx + aby * aby;
            if (dot <= 0 || len2 == 0) return apx * apx + apy * apy < d2;
            if (dot >= len2)
            {
                long bpx = px - b.X, bpy = py - b.Y;
                return bpx * bpx + bpy * bpy < d2;
            }
            long cross = abx * apy - aby * apx;
            return cross * cross < d2 * len2;
        }

        private static int PolylineLength(List<(int X, int Y)> points)
        {
            long total = 0;
            for (int i = 1; i < points.Count; i++)
            {
                long dx = points[i].X - points[i - 1].X, dy = points[i].Y - points[i - 1].Y;
                total += ISqrt(dx * dx + dy * dy);
            }
            return (int)total;
        }

        private static long ISqrt(long n)
        {
            if (n <= 0) return 0;
            long x = (long)Math.Sqrt(n);
            while (x * x > n) x--;
            while ((x + 1) * (x + 1) <= n) x++;
            return x;
        }

        /// <summary>Pixels as level units with two decimals ("-0.45"), in plain digits.</summary>
        private static string Units(int pixels)
        {
            int a = Math.Abs(pixels);
            return (pixels < 0 ? "-" : "") + (a / 100).ToString(CultureInfo.InvariantCulture) + "."
                   + (a % 100).ToString("00", CultureInfo.InvariantCulture);
        }
    }
}
