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
    private const int PASSAGE = 220;
    // How far an obstacle keeps from a chain's curve beyond its own radius.
    private const int CHAIN_CLEARANCE = 90;
    private const int START_Y = 100;
    private const int FIRST_CHAIN_Y = 320;
    // Nothing is placed close under the start, so the first touch is never already a collision.
    private const int OBSTICLE_TOP = 520;
    private const int BOTTOM_MARGIN = 250;
    private const int PLACEMENT_TRIES = 40;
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

    /// <summary>A circle (or, for a band, a strip across the course) that the next pieces keep clear of.</summary>
    private readonly record struct Footprint(int X, int Y, int Radius, int HalfHeight = 0)
    {
        public bool IsBand => HalfHeight > 0;
    }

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

            for (int i = 0; i < m_difficulty.EnemyCount; i++) PlaceEnemy();
            int obsticles = (int)((long)m_difficulty.LengthUnits * m_difficulty.ObsticlesPerTenUnitsMilli / 10000);
            for (int i = 0; i < obsticles; i++) PlacePiece(m_theme.PickPiece(m_random));
            int bombs = m_difficulty.BombCount + m_theme.ExtraBombs;
            for (int i = 0; i < bombs; i++) PlaceBomb();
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
                if (inColumn * 5 <= total) break;
            }

            var marker = NewObject(m_map.LevelObjects, Levels.TiledLevelLoader.START_MARKER_NAME, "");
            marker.Point = true;
            marker.X = startX;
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
            int startX = m_random.Range(150, 451);
            int side = m_random.Sign();
            var chains = new List<List<(int X, int Y)>>(count);
            var stars = new List<int>(count);
            for (int c = 0; c < count; c++)
            {
                // Each chain keeps to one side of the start's column, the sides taking turns; the
                // first begins close to the start, so the opening stars are within easy reach.
                int home = startX + side * m_random.Range(170, 261);
                if (home < CHAIN_MIN_X || home > CHAIN_MAX_X) { side = -side; home = startX + side * m_random.Range(170, 261); }
                home = Math.Clamp(home, CHAIN_MIN_X, CHAIN_MAX_X);
                int x = c == 0 ? Math.Clamp(startX + side * m_random.Range(40, 101), CHAIN_MIN_X, CHAIN_MAX_X) : home;
                int top = FIRST_CHAIN_Y + c * stretch + (c == 0 ? 0 : m_random.Range(0, 120));
                // The chain takes up to two thirds of its stretch; the rest is open for obstacles.
                int bottomLimit = FIRST_CHAIN_Y + c * stretch + stretch * 2 / 3;
                var points = new List<(int X, int Y)> { (x, top) };
                int y = top;
                int direction = c == 0 ? side : m_random.Sign();
                while (points.Count < 8)
                {
                    int dy = m_random.Range(110, 161);
                    if (y + dy > bottomLimit && points.Count >= 3) break;
                    y += dy;
                    // Mostly keep turning the same way, so a chain bends into curves rather than
                    // zig-zags; never far back towards the start's column.
                    if (m_random.Chance(250)) direction = -direction;
                    int dx = direction * m_random.Range(sway / 3, sway + 1);
                    bool backOver = side > 0 ? x + dx < startX + 60 : x + dx > startX - 60;
                    if (x + dx < CHAIN_MIN_X || x + dx > CHAIN_MAX_X || (c > 0 && backOver)) { direction = -direction; dx = -dx; }
                    x = Math.Clamp(x + dx, CHAIN_MIN_X, CHAIN_MAX_X);
                    points.Add((x, y));
                }
                chains.Add(points);
                stars.Add(Math.Clamp(PolylineLength(points) / 70, 7, 15));
                side = -side;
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

        private void PlacePiece(EndlessPiece piece)
        {
            bool moving = m_random.Chance(m_difficulty.MovingShareMilli);
            switch (piece)
            {
                case EndlessPiece.Planet: Planet(moving); break;
                case EndlessPiece.Ringed: Ringed(moving); break;
                case EndlessPiece.PullPlanet: PullPlanet(moving); break;
                case EndlessPiece.WallPlanet: WallPlanet(); break;
                case EndlessPiece.Drifter: Drifter(); break;
                case EndlessPiece.Spinner: Spinner(moving); break;
                case EndlessPiece.Bar: Bar(moving, swing: false); break;
                case EndlessPiece.Swinger: Bar(moving, swing: true); break;
                case EndlessPiece.Van: Van(moving); break;
                case EndlessPiece.LooseJunk: LooseJunk(); break;
                case EndlessPiece.Cat: Cat(moving); break;
                case EndlessPiece.Band: Band(); break;
                case EndlessPiece.Cluster: Cluster(); break;
                case EndlessPiece.StarRow: StarRow(); break;
            }
        }

        private void Planet(bool moving)
        {
            string sprite = m_random.Pick(PlanetSprites);
            int size = m_random.Range(90, 171);
            int sweep = moving ? m_random.Range(40, 91) : 0;
            if (!TryFreeSpot(size / 2 + sweep, out int cx, out int cy, againstWall: !moving)) return;
            var o = Tile("Planet", sprite, cx, cy, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            MaybeTint(o);
            if (moving) SidewaysPath(o, cx, cy, sweep, m_difficulty.MoveSpeedCenti / 2, 0);
            Take(cx, cy, size / 2 + sweep);
        }

        private void Ringed(bool moving)
        {
            int width = m_random.Range(170, 211);
            int height = Palette.HeightAt("planet_ringed", width);
            if (!TryFreeSpot(width / 2, out int cx, out int cy, againstWall: !moving)) return;
            var o = Tile("Ringed", "planet_ringed", cx, cy, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            MaybeTint(o);
            if (moving) o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * m_random.Range(6, 10)));
            Take(cx, cy, width / 2);
        }

        private void PullPlanet(bool moving)
        {
            string sprite = m_random.Pick(PlanetSprites);
            int size = m_random.Range(80, 141);
            // The pull reaches 1.4 to 2 units beyond the surface; its field must not hold the astro
            // against anything, so the clearance counts the surface, not the field.
            int reachTenths = size / 20 + m_random.Range(14, 21);
            int sweep = moving ? m_random.Range(40, 81) : 0;
            if (!TryFreeSpot(size / 2 + sweep + 20, out int cx, out int cy, againstWall: !moving)) return;
            var o = Tile("PullPlanet", sprite, cx, cy, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            o.Properties.Add(TiledProperty.Float("m_pullRadius", reachTenths / 10.0));
            o.Properties.Add(TiledProperty.Float("m_pullStrenght", 0.6));
            o.Properties.Add(TiledProperty.Int("m_numParticles", 30));
            MaybeTint(o);
            if (moving) SidewaysPath(o, cx, cy, sweep, m_difficulty.MoveSpeedCenti / 2, 0);
            Take(cx, cy, size / 2 + sweep + 20);
        }

        /// <summary>A big planet mostly inside a wall, its bulge narrowing the course; it may pull,
        /// its particles flowing in from the open side only.</summary>
        private void WallPlanet()
        {
            string sprite = m_random.Pick(PlanetSprites);
            int size = m_random.Range(160, 261);
            int r = size / 2;
            int side = m_random.Sign();
            // A third of the planet shows inside the course.
            int cx = side < 0 ? WALL_LEFT + r * 2 / 3 - r : WALL_RIGHT - r * 2 / 3 + r;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cy = m_random.Range(OBSTICLE_TOP, m_height - BOTTOM_MARGIN);
                if (!Clear(cx, cy, r, CHAIN_CLEARANCE)) continue;
                var o = Tile("WallPlanet", sprite, cx, cy, size, size);
                o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
                o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
                if (m_random.Chance(500))
                {
                    o.Properties.Add(TiledProperty.Float("m_pullRadius", (r / 10 + m_random.Range(12, 19)) / 10.0));
                    o.Properties.Add(TiledProperty.Float("m_pullStrenght", 0.6));
                    o.Properties.Add(TiledProperty.Int("m_numParticles", 30));
                    o.Properties.Add(TiledProperty.Float("m_spreadAngle", 180));
                    o.Properties.Add(TiledProperty.Float("m_zRotAngle", side < 0 ? -90 : 90));
                }
                MaybeTint(o);
                Take(cx, cy, r);
                return;
            }
        }

        /// <summary>A loose planet that floats where it is knocked and passes through the walls.</summary>
        private void Drifter()
        {
            string sprite = m_random.Pick(["planet_moon", "planet_gas"]);
            int size = m_random.Range(100, 141);
            if (!TryFreeSpot(size / 2 + 40, out int cx, out int cy)) return;
            var o = Tile("Drifter", sprite, cx, cy, size, size);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Circle"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "planet"));
            Loose(o, "PassThrough", m_random.Range(5, 9) / 10.0, 0.2);
            Take(cx, cy, size / 2 + 40);
        }

        private void Spinner(bool moving)
        {
            int kind = m_random.Range(0, 3);
            string sprite = kind == 0 ? "junk_gear" : kind == 1 ? "junk_satellite" : "junk_panel";
            int width = kind == 0 ? m_random.Range(100, 131) : kind == 1 ? m_random.Range(160, 181) : m_random.Range(140, 161);
            int height = Palette.HeightAt(sprite, width);
            int r = Math.Max(width, height) / 2;
            if (!TryFreeSpot(r, out int cx, out int cy)) return;
            // A spinner at rest lies tilted, so nothing flat catches the astro.
            var tilt = moving ? (0, 1000, 0) : m_random.Pick(Tilts);
            var o = Tile(kind == 0 ? "Gear" : kind == 1 ? "Satellite" : "Panel", sprite, cx, cy, width, height, tilt);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            if (moving)
            {
                int seconds = kind == 0 ? m_random.Range(2, 5) : m_random.Range(6, 10);
                o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * seconds));
            }
            Take(cx, cy, r);
        }

        /// <summary>A long panel that spins, swings to and fro, or rests tilted.</summary>
        private void Bar(bool moving, bool swing)
        {
            int width = m_random.Range(180, 221);
            int height = width / 4;
            int r = width / 2;
            if (!TryFreeSpot(r, out int cx, out int cy)) return;
            var tilt = moving ? (0, 1000, 0) : m_random.Pick(Tilts);
            var o = Tile(swing ? "Gate" : "Bar", "junk_panel", cx, cy, width, height, tilt);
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
            Take(cx, cy, r);
        }

        /// <summary>A van tumbling slowly, drifting along a short path when it moves.</summary>
        private void Van(bool moving)
        {
            int width = m_random.Range(170, 191);
            int height = Palette.HeightAt("junk_van", width);
            int sweep = moving ? m_random.Range(40, 81) : 0;
            int r = width / 2 + sweep;
            if (!TryFreeSpot(r, out int cx, out int cy)) return;
            var o = Tile("Van", "junk_van", cx, cy, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            MaybeTint(o);
            if (moving) SidewaysPath(o, cx, cy, sweep, m_difficulty.MoveSpeedCenti, m_random.Range(-40, 41));
            o.Properties.Add(TiledProperty.Float("MoveView.m_secondsPerSpin", m_random.Sign() * m_random.Range(7, 11)));
            Take(cx, cy, r);
        }

        /// <summary>A piece of junk floating loose: the astro knocks it out of the course.</summary>
        private void LooseJunk()
        {
            int kind = m_random.Range(0, 3);
            string sprite = kind == 0 ? "junk_bolt" : kind == 1 ? "junk_panel" : "junk_satellite";
            int width = kind == 0 ? m_random.Range(110, 131) : kind == 1 ? m_random.Range(130, 151) : m_random.Range(160, 181);
            int height = Palette.HeightAt(sprite, width);
            int r = width / 2;
            if (!TryFreeSpot(r, out int cx, out int cy)) return;
            var o = Tile(kind == 0 ? "Bolt" : kind == 1 ? "LoosePanel" : "LooseSatellite", sprite, cx, cy, width, height, m_random.Pick(Tilts));
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "metal"));
            Loose(o, "Die", m_random.Range(3, 5) / 10.0, 0.5);
            Take(cx, cy, r);
        }

        /// <summary>A floating cat the astro passes through; it paces along a path when it moves.</summary>
        private void Cat(bool moving)
        {
            string sprite = m_random.Pick(["cat_orange", "cat_grey", "cat_black"]);
            int width = m_random.Range(100, 116);
            int height = Palette.HeightAt(sprite, width);
            int sweep = moving ? m_random.Range(60, 111) : 0;
            int r = width / 2 + sweep;
            if (!TryFreeSpot(r, out int cx, out int cy)) return;
            var o = Tile("Cat", sprite, cx, cy, width, height);
            o.Properties.Add(TiledProperty.Text("m_obsticleType", "Sprite"));
            o.Properties.Add(TiledProperty.Text("m_obsticleTag", "cat"));
            Loose(o, "PassThrough", 0.5, 1.0);
            if (moving) SidewaysPath(o, cx, cy, sweep, m_difficulty.MoveSpeedCenti, 0);
            Take(cx, cy, r);
        }

        /// <summary>A band of loose asteroids or scrap across the course, between two chains.</summary>
        private void Band()
        {
            bool scrap = m_theme.Name is "scrap" or "junk";
            int halfHeight = m_random.Range(60, 101);
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cy = m_random.Range(OBSTICLE_TOP + halfHeight, m_height - BOTTOM_MARGIN - halfHeight);
                if (!BandClear(cy, halfHeight)) continue;
                var o = Tile("Band", scrap ? "junk_gear" : "asteroid_0", CENTRE_X - 40, cy, 80, 80);
                o.Properties.Add(TiledProperty.Int("m_amount", 8 + halfHeight / 10 + m_random.Range(0, 5)));
                o.Properties.Add(TiledProperty.Text("m_rectShape", "2.2, " + Units(halfHeight)));
                AreaFill(o, scrap);
                m_taken.Add(new Footprint(CENTRE_X, cy, 0, halfHeight));
                return;
            }
        }

        /// <summary>A small round cloud of loose asteroids or scrap.</summary>
        private void Cluster()
        {
            bool scrap = m_theme.Name is "scrap" or "junk";
            int radius = m_random.Range(60, 111);
            if (!TryFreeSpot(radius + 40, out int cx, out int cy)) return;
            var o = Tile("Cluster", scrap ? "junk_gear" : "asteroid_0", cx, cy, 80, 80);
            o.Properties.Add(TiledProperty.Int("m_amount", 3 + radius / 30));
            o.Properties.Add(TiledProperty.Float("m_raidus", radius / 100.0));
            AreaFill(o, scrap);
            Take(cx, cy, radius + 40);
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

        /// <summary>A short slanting row of single stars, a bonus beside the chains.</summary>
        private void StarRow()
        {
            int count = m_random.Range(3, 6);
            int step = 90;
            int dx = m_random.Sign() * 60;
            int half = (count - 1) * step / 2;
            if (!TryFreeSpot(half + 40, out int cx, out int cy, chainClearance: 40)) return;
            for (int i = 0; i < count; i++)
            {
                int sx = cx + (i - (count - 1) / 2) * dx;
                int sy = cy + (i - (count - 1) / 2) * step;
                var star = Tile("Star", "star", Math.Clamp(sx, CHAIN_MIN_X, CHAIN_MAX_X), sy, STAR_SIZE, STAR_SIZE, null, m_map.Stars);
                star.Class = "CollectibleView";
                star.Properties.Add(TiledProperty.Text("m_collectibleType", "Star"));
            }
            Take(cx, cy, half + 40);
        }

        private void PlaceBomb()
        {
            // Beside a chain, close enough to be a danger to a careless swerve.
            if (!TryFreeSpot(BOMB_SIZE / 2 + 30, out int cx, out int cy, chainClearance: 70)) return;
            var bomb = Tile("Bomb", "bomb", cx, cy, BOMB_SIZE, BOMB_SIZE, null, m_map.Stars);
            bomb.Class = "CollectibleView";
            bomb.Properties.Add(TiledProperty.Text("m_collectibleType", "Bomb"));
            Take(cx, cy, BOMB_SIZE / 2 + 30);
        }

        /// <summary>An enemy on one side of the course, firing across it.</summary>
        private void PlaceEnemy()
        {
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                int cx = m_random.Sign() < 0 ? 100 : 500;
                int cy = m_random.Range(OBSTICLE_TOP + 300, m_height - BOTTOM_MARGIN);
                if (!Clear(cx, cy, 60, CHAIN_CLEARANCE)) continue;
                var o = Tile("Shooter", "enemy_body", cx, cy, 120, 120);
                o.Class = "EnemyView";
                o.Properties.Add(TiledProperty.Float("m_coolDownTime", m_difficulty.EnemyCoolDownMilli / 1000.0));
                Take(cx, cy, 60);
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

        /// <summary>A place for a piece of <paramref name="radius"/> that leaves a passage beside it
        /// on both sides; with <paramref name="againstWall"/> (pieces that never move) it may instead
        /// reach into a wall, closing that side, when the other side leaves a passage.</summary>
        private bool TryFreeSpot(int radius, out int cx, out int cy, int chainClearance = CHAIN_CLEARANCE, bool againstWall = false)
        {
            int minX = WALL_LEFT + PASSAGE + radius, maxX = WALL_RIGHT - PASSAGE - radius;
            bool middle = minX <= maxX;
            for (int attempt = 0; attempt < PLACEMENT_TRIES; attempt++)
            {
                if (againstWall && (!middle || m_random.Chance(500)))
                {
                    // At least a third of it shows inside the course, none of its gap to the wall is left.
                    int inset = m_random.Range(radius * 2 / 3, radius + 1);
                    cx = m_random.Sign() < 0 ? WALL_LEFT + inset - radius : WALL_RIGHT - inset + radius;
                    if (WALL_RIGHT - (cx + radius) < PASSAGE && cx - radius - WALL_LEFT < PASSAGE) continue;
                }
                else if (!middle) break;
                else cx = m_random.Range(minX, maxX + 1);
                cy = m_random.Range(OBSTICLE_TOP + radius, m_height - BOTTOM_MARGIN - radius);
                if (Clear(cx, cy, radius, chainClearance)) return true;
            }
            cx = cy = 0;
            return false;
        }

        private void Take(int cx, int cy, int radius) => m_taken.Add(new Footprint(cx, cy, radius));

        /// <summary>Whether a circle keeps clear of every chain and leaves a passage beside everything placed.</summary>
        private bool Clear(int cx, int cy, int radius, int chainClearance)
        {
            foreach (var chain in m_chains)
                for (int i = 1; i < chain.Count; i++)
                    if (SegmentCloserThan(chain[i - 1], chain[i], cx, cy, radius + chainClearance)) return false;
            foreach (var t in m_taken)
            {
                if (t.IsBand)
                {
                    if (Math.Abs(cy - t.Y) < t.HalfHeight + radius + PASSAGE) return false;
                    continue;
                }
                long dx = cx - t.X, dy = cy - t.Y, reach = radius + t.Radius + PASSAGE;
                if (dx * dx + dy * dy < reach * reach) return false;
            }
            return true;
        }

        /// <summary>A band needs a stretch of course with no chain point in it and nothing placed.</summary>
        private bool BandClear(int cy, int halfHeight)
        {
            int reach = halfHeight + 80;
            foreach (var chain in m_chains)
                foreach (var (_, py) in chain)
                    if (Math.Abs(py - cy) < reach) return false;
            foreach (var t in m_taken)
            {
                int r = t.IsBand ? t.HalfHeight : t.Radius;
                if (Math.Abs(t.Y - cy) < halfHeight + r + PASSAGE) return false;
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
