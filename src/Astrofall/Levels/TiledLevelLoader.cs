using System.Numerics;
using System.Text.Json;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;

namespace Astrofall.Levels;

/// <summary>
/// Turns the Tiled maps of a folder (content/levels/*.tmj, in file-name order) into authored level
/// objects under the levels holder: inactive objects with a <see cref="LevelView"/>, a start
/// marker, curves and the "StarsHolder" and "ObsticlesHolder" groups, which the level import reads.
/// Every authoring error is reported with file, object and field; a faulty object is left out, a
/// faulty map leaves its level out, and nothing throws. content/levels/README.md has the mapping.
/// </summary>
public sealed partial class TiledLevelLoader
{
    public const string LEVEL_FILE_PATTERN = "*.tmj";
    public const string LEVEL_LAYER = "Level";
    public const string START_MARKER_NAME = AuthoredLevelWriter.START_MARKER_NAME;
    // The background lays each ramp by the middle of its bottom edge.
    private static readonly Vector2 RAMP_PIVOT = new(0.5f, 0f);

    private readonly ILevelAssets m_assets;

    // The folder the level files are listed from: names may also stay inside it, for levels kept
    // outside content/ (test fixtures, a designer's folder given to check-levels).
    private ContentCatalog? m_levelFolder;

    public TiledLevelLoader(ILevelAssets assets) => m_assets = assets;

    // The Tiled project's object types of each level folder, read once per folder.
    private readonly Dictionary<string, TiledObjectTypes> m_objectTypes = new(StringComparer.Ordinal);

    /// <summary>Reads the class defaults again on the next load (the project's file may have changed).</summary>
    public void ForgetObjectTypes() => m_objectTypes.Clear();

    private TiledObjectTypes ObjectTypesOf(string directory, List<LevelProblem> problems)
    {
        // The types stay cached even if reading them added problems, so those show up once per
        // folder and not once per level. TryReadInside is handed over so that the project file is
        // read under the same folder rule as the maps.
        if (!m_objectTypes.TryGetValue(directory, out var types))
            m_objectTypes[directory] = types = TiledObjectTypes.Read(directory, problems, TryReadInside);
        return types;
    }

    /// <summary>Loads every level file of <paramref name="directory"/>, in file-name order, under
    /// <paramref name="levelsHolder"/>. Returns the problems found (empty when all is well).</summary>
    public List<LevelProblem> LoadDirectory(string directory, Transform levelsHolder) => LoadDirectory(directory, levelsHolder, int.MaxValue);

    /// <summary>As <see cref="LoadDirectory(string, Transform)"/>, loading at most <paramref name="maxLevels"/>
    /// levels (a course's limit); each file past them is left out with a line.</summary>
    public List<LevelProblem> LoadDirectory(string directory, Transform levelsHolder, int maxLevels)
    {
        var problems = new List<LevelProblem>();
        if (directory.Length == 0 || directory.Contains('\0') || !Directory.Exists(directory))
        {
            problems.Add(new LevelProblem(LevelProblem.Shown(directory), "folder", "-", "no such folder"));
            return problems;
        }
        var files = Directory.GetFiles(directory, LEVEL_FILE_PATTERN);
        Array.Sort(files, StringComparer.Ordinal);
        m_levelFolder = new ContentCatalog(directory);
        int first = levelsHolder.ChildCount;
        foreach (var file in files)
        {
            if (levelsHolder.ChildCount - first == maxLevels)
            {
                problems.Add(new LevelProblem(Path.GetFileName(file), "file", "-",
                    $"left out: a course takes at most {maxLevels} levels"));
                continue;
            }
            LoadFile(file, levelsHolder, problems);
        }
        return problems;
    }

    /// <summary>Loads one level file as the last child of <paramref name="levelsHolder"/>; returns
    /// the level object, or null when the file is faulty as a whole (its problems are added).
    /// A file that lies, or links, outside content/ and the level folder is refused unread.</summary>
    public SceneObject? LoadFile(string path, Transform levelsHolder, List<LevelProblem> problems)
    {
        var sink = new ProblemSink(problems, Path.GetFileName(path));
        // Path.GetFullPath throws on an empty path or a null character, so both become a reported
        // problem first.
        if (path.Length == 0 || path.Contains('\0')) { sink.Add("file", "-", "not a file name"); return null; }
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        // The current folder is kept while it holds this file. Otherwise the file's own directory
        // takes its place, and stays the level folder for later loads.
        if (m_levelFolder == null || !m_levelFolder.Holds(full)) m_levelFolder = new ContentCatalog(directory);
        if (!TryReadInside(full, out var text, out var error))
        {
            sink.Add("file", "-", "refused: " + error);
            return null;
        }
        return LoadText(text, full, levelsHolder, problems);
    }

    /// <summary>Loads a map held in memory as if it were the file <paramref name="path"/> (which need
    /// not exist: it names the level and places the map's relative names), as the last child of
    /// <paramref name="levelsHolder"/>. Generated levels come this way.</summary>
    public SceneObject? LoadText(string text, string path, Transform levelsHolder, List<LevelProblem> problems)
    {
        var sink = new ProblemSink(problems, Path.GetFileName(path));
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // Children that are already there belong to other levels; the clean-up below starts from
        // this index.
        int before = levelsHolder.ChildCount;
        try
        {
            // The MapReader works on elements of this document, which are valid only until it is
            // disposed, so Build has to finish inside this block.
            using var doc = JsonDocument.Parse(text);
            var types = ObjectTypesOf(directory, problems);
            return new MapReader(this, doc.RootElement, directory, sink, types).Build(levelsHolder, Path.GetFileNameWithoutExtension(path));
        }
        catch (JsonException e)
        {
            // Text that does not parse ends here before a level object exists, so there is nothing
            // to remove.
            sink.Add("file", "-", LevelProblem.JsonError(e));
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of our own on a file nobody foresaw: the level is left out, the game goes on.
            var partial = new List<SceneObject>();
            // The new children are collected first and destroyed afterwards, so that the index
            // loop does not run over a list that may shrink under it.
            for (int i = before; i < levelsHolder.ChildCount; i++) partial.Add(levelsHolder.GetChild(i).SceneObject);
            foreach (var o in partial) o.Scene.Destroy(o);
            sink.Add("file", "-", $"cannot be built ({e.GetType().Name}: {LevelProblem.Shown(e.Message)})");
            return null;
        }
    }

    /// <summary>The text of a file that lies inside content/ (or the level folder), links followed.</summary>
    private bool TryReadInside(string fullPath, out string text, out string error)
    {
        // The assets read their own files and also answer for a file that neither place holds, so
        // the refusal comes from them. Only a file held by the level folder alone goes on to the
        // catalog below.
        if (m_assets.Holds(fullPath) || m_levelFolder == null || !m_levelFolder.Holds(fullPath))
            return m_assets.TryReadFile(fullPath, out text, out error);
        bool read = m_levelFolder.TryReadFileAt(fullPath, out var t, out var problem);
        text = t ?? "";
        // Drops the catalog's prefix and widens its wording, since two folders are allowed here:
        // "content: outside the content folder" would become "outside the content or level
        // folder".
        error = problem == null ? "" : problem.StartsWith("content: ", StringComparison.Ordinal) ? problem["content: ".Length..] : problem;
        error = error.Replace("content folder", "content or level folder", StringComparison.Ordinal);
        return read;
    }

    /// <summary>Reads one map; a fresh one per file.</summary>
    private sealed partial class MapReader
    {
        private readonly TiledLevelLoader m_loader;
        private readonly JsonElement m_map;
        private readonly string m_directory;
        private readonly ProblemSink m_sink;
        /// <summary>
        /// Filled by ReadLevelLayerObject under the Tiled object ids; Build looks up the target of
        /// m_spline in it.
        /// </summary>
        private readonly Dictionary<int, LevelCurve> m_curves = new();
        /// <summary>
        /// One set for the whole map, so an id used in two different layers is caught as well.
        /// </summary>
        private readonly HashSet<int> m_ids = new();
        /// <summary>
        /// The map's size in pixels. ReadMapSize must set it before any object is read, because
        /// ToLevel and InsideMap work from it.
        /// </summary>
        private Vector2 m_mapPixels;
        /// <summary>
        /// Null until Build has read the tilesets, which it does before any picture is resolved.
        /// </summary>
        private TiledTilesets m_tilesets = null!;

        private readonly TiledObjectTypes m_types;
        private readonly TiledTemplates m_templates;

        public MapReader(TiledLevelLoader loader, JsonElement map, string directory, ProblemSink sink, TiledObjectTypes types)
        {
            m_types = types;
            m_templates = new TiledTemplates(directory, loader.TryReadInside);
            m_loader = loader;
            m_map = map;
            m_directory = directory;
            m_sink = sink;
        }

        private ILevelAssets Assets => m_loader.m_assets;

        public SceneObject? Build(Transform levelsHolder, string levelName)
        {
            int before = m_sink.Count;
            if (m_map.ValueKind != JsonValueKind.Object) { m_sink.Add("map", "-", "the file is not a Tiled map (not a JSON object)"); return null; }
            if (!ReadMapSize()) return null;
            if (!TiledTilesets.TryRead(m_map, m_directory, m_sink, m_loader.TryReadInside, out m_tilesets)) return null;

            var props = new TiledProperties(m_map, m_sink, "map");
            float length = props.Float("m_levelLenght", 0f, required: true);
            if (props.Has("m_levelLenght")) props.Range("m_levelLenght", length, LevelLimits.MIN_LEVEL_LENGTH, LevelLimits.MAX_LEVEL_LENGTH);
            int numStars = props.Int("m_numStars", 0);
            props.Range("m_numStars", numStars, 0, LevelLimits.MAX_CARRIED_STARS);
            float starScale = props.Float("m_starScale", 0f, required: true);
            if (props.Has("m_starScale")) props.Range("m_starScale", starScale, LevelLimits.MIN_STAR_SCALE, LevelLimits.MAX_STAR_SCALE);
            var rampAssetName = props.String("m_rampAsset", required: true);
            var rampName = props.String("m_ramp", required: true);
            var colorPoints = ReadColorPoints(props);
            int? splineRef = props.ObjectRef("m_spline");
            props.ReportUnused();

            Sprite rampAsset = null!;
            RampAsset ramp = null!;
            if (rampAssetName != null && !TryGetSprite(rampAssetName, out rampAsset, out var e1, RAMP_PIVOT)) props.Fail("m_rampAsset", e1);
            if (rampName != null && !TryReadRamp(rampName, out ramp, out var e2)) props.Fail("m_ramp", e2);
            if (!m_map.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            {
                props.Fail("layers", "the map has no list of layers");
                return null;
            }
            if (props.HasErrors) return null;

            var view = AuthoredLevelWriter.Level(levelsHolder, levelName, length, rampAsset, ramp, starScale, numStars, colorPoints);
            var levelObject = view.SceneObject;

            foreach (var layer in layers.EnumerateArray()) ReadLayer(layer, view, view.CollectiblesHolder!, view.ObsticlesHolder!);

            if (m_loader.ReportLayoutWarnings) CheckLayout(length);
            if (splineRef is int id)
            {
                if (m_curves.TryGetValue(id, out var curve)) view.Spline = curve;
                else m_sink.Add("map", "m_spline", $"object {id} is not a curve of the \"{LEVEL_LAYER}\" layer");
            }
            return levelObject;
        }

        private bool ReadMapSize()
        {
            bool ok = true;
            // The ref flag lets all four numbers be read, and each bad one reported, before the
            // method gives up.
            float w = MapNumber("width", ref ok), h = MapNumber("height", ref ok);
            float tw = MapNumber("tilewidth", ref ok), th = MapNumber("tileheight", ref ok);
            if (!ok) return false;
            // In doubles: whole numbers up to int.MaxValue multiply past what a float keeps exact.
            m_mapPixels = new Vector2((float)Math.Min((double)w * tw, 1e9), (float)Math.Min((double)h * th, 1e9));
            return CheckMapSize(tw, th);
        }

        private float MapNumber(string field, ref bool ok)
        {
            // TryGetInt32 refuses fractions such as 12.5 and numbers beyond int, so a value
            // returned here is a whole number of at least 1.
            if (m_map.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i > 0) return i;
            m_sink.Add("map", field, "missing or not a whole number above 0");
            ok = false;
            return 0f;
        }

        // The map's box bounds every position in it, so it is held to the course's size.
        private bool CheckMapSize(float tileWidth, float tileHeight)
        {
            bool ok = true;
            bool wideTiles = tileWidth > LevelLimits.MAX_TILE_PIXELS, tallTiles = tileHeight > LevelLimits.MAX_TILE_PIXELS;
            if (wideTiles) { m_sink.Add("map", "tilewidth", $"{tileWidth} pixels, at most {LevelLimits.MAX_TILE_PIXELS}"); ok = false; }
            if (tallTiles) { m_sink.Add("map", "tileheight", $"{tileHeight} pixels, at most {LevelLimits.MAX_TILE_PIXELS}"); ok = false; }
            // A map too big only because its tiles are is that one mistake, said once.
            if (!wideTiles && m_mapPixels.X > LevelLimits.MAX_MAP_WIDTH_PIXELS)
            {
                m_sink.Add("map", "width", $"the map is {m_mapPixels.X} pixels wide, at most {LevelLimits.MAX_MAP_WIDTH_PIXELS}");
                ok = false;
            }
            float maxHeight = (LevelLimits.MAX_LEVEL_LENGTH + LevelLimits.MAP_MARGIN) * TiledObject.PIXELS_PER_UNIT;
            if (!tallTiles && m_mapPixels.Y > maxHeight)
            {
                m_sink.Add("map", "height", $"the map is {m_mapPixels.Y} pixels high, at most {maxHeight}");
                ok = false;
            }
            return ok;
        }

        /// <summary>"height #RRGGBB; height #RRGGBB; ...", carried into the level unread.</summary>
        private static List<LevelView.ColorPoint> ReadColorPoints(TiledProperties props)
        {
            var points = new List<LevelView.ColorPoint>();
            var text = props.String("m_colorPoints");
            if (text == null) return points;
            // Empty entries are dropped, so a closing semicolon does no harm: "0 #102030; 50
            // #405060;" gives two points, at heights 0 and 50.
            foreach (var entry in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // Tested before the next point is added, so a list of exactly the limit passes and
                // one more entry fails.
                if (points.Count == LevelLimits.MAX_COLOR_POINTS)
                {
                    props.Fail("m_colorPoints", $"more than {LevelLimits.MAX_COLOR_POINTS} colour points");
                    break;
                }
                var parts = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The height must be a whole number, so "1.5 #102030" is refused. Points read
                // before the fault stay in the list, but the recorded error makes Build return
                // before it uses them.
                if (parts.Length != 2 || !int.TryParse(parts[0], out int height) || !Color.TryParseHex(parts[1], out var color))
                {
                    props.Fail("m_colorPoints", $"'{LevelProblem.Shown(entry)}' is not \"height #RRGGBB\"");
                    break;
                }
                points.Add(new LevelView.ColorPoint { height = height, color = color });
            }
            return points;
        }

        private void ReadLayer(JsonElement layer, LevelView view, Transform stars, Transform obsticles)
        {
            string name = layer.ValueKind == JsonValueKind.Object && layer.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            string where = $"layer '{LevelProblem.Shown(name)}'";
            string type = layer.ValueKind == JsonValueKind.Object && layer.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (type != "objectgroup") { m_sink.Add(where, "type", $"only object layers are read, this is '{LevelProblem.Shown(type)}'"); return; }
            if (name is not (LevelView.STARS_HOLDER_NAME or LevelView.OBSTICLES_HOLDER_NAME or LEVEL_LAYER))
            {
                m_sink.Add(where, "name", $"unknown layer; the layers are {LevelView.STARS_HOLDER_NAME}, {LevelView.OBSTICLES_HOLDER_NAME} and {LEVEL_LAYER}");
                return;
            }
            if (!layer.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                m_sink.Add(where, "objects", "not a list of objects");
                return;
            }
            var offset = new Vector2(LayerNumber(layer, "offsetx"), LayerNumber(layer, "offsety"));
            int count = 0;
            foreach (var json in objects.EnumerateArray())
            {
                if (++count > LevelLimits.MAX_OBJECTS_PER_LAYER)
                {
                    m_sink.Add(where, "objects", $"more than {LevelLimits.MAX_OBJECTS_PER_LAYER} objects; the rest are left out");
                    break;
                }
                if (!TiledObject.TryRead(json, m_sink, out var obj, m_templates)) continue;
                if (!m_ids.Add(obj.Id))
                {
                    m_sink.Add(obj.Describe(), "id", $"a second object with id {obj.Id}; ids must be unique in a map");
                    continue;
                }
                // A tile placed from the tileset is of its tile's class, with its tile's properties,
                // unless the object says otherwise: as Tiled shows it.
                var tile = obj.Gid != 0 ? m_tilesets.TileOf(obj.TileGid) : null;
                if (obj.Class.Length == 0 && tile != null) obj.Class = tile.Class;
                // A tile's values are for objects of its class (an area shows an asteroid, say, and is no obstacle).
                var tileValues = tile != null && tile.Class == obj.Class ? tile.Properties : null;
                var props = new TiledProperties(json, m_sink, obj.Describe(), m_types.For(obj.Class), Inherited(obj.TemplateProperties, tileValues));
                bool curve = name == LEVEL_LAYER && obj.Class is "SplineData" or "Spline";
                // One mistake, one line: a shape the layer cannot hold is the object's fault, and
                // only a wrong class is worth saying beside it (its fields mean nothing then).
                if (!curve && (obj.Polyline != null || obj.HasPolygon))
                {
                    var wrongClass = ClassProblem(name, obj);
                    // A polyline of the Level layer with a misspelt class is a curve with a bad class.
                    if (!(name == LEVEL_LAYER && obj.Polyline != null && wrongClass != null))
                        props.Fail(obj.HasPolygon ? "polygon" : "polyline", "only the curves of the Level layer are polylines");
                    if (wrongClass != null) props.Fail("class", wrongClass);
                    continue;
                }
                if (curve && obj.HasPolygon)
                {
                    props.Fail("polygon", "a curve is a polyline, not a polygon");
                    continue;
                }
                // A bad box or place is reported and the object is still read: its own fields are
                // checked too, and nothing is built from it once a field has failed.
                CheckGeometry(obj, props, offset);
                int s0 = stars.ChildCount, o0 = obsticles.ChildCount, l0 = view.Transform.ChildCount;
                try
                {
                    switch (name)
                    {
                        case LevelView.STARS_HOLDER_NAME: ReadCollectible(obj, props, offset, view); break;
                        case LevelView.OBSTICLES_HOLDER_NAME: ReadObsticleGroupChild(obj, props, offset, view); break;
                        default: ReadLevelLayerObject(obj, props, offset, view); break;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One object that cannot be made is left out; the level goes on.
                    RemoveFrom(stars, s0);
                    RemoveFrom(obsticles, o0);
                    RemoveFrom(view.Transform, l0);
                    m_sink.Add(obj.Describe(), "-", $"cannot be built ({e.GetType().Name}: {LevelProblem.Shown(e.Message)})");
                }
            }
        }

        private static void RemoveFrom(Transform holder, int keep)
        {
            // Runs from the end, so that destroying a child does not shift those still to be
            // visited. With 5 children and keep at 3, children 4 and 3 go and 0 to 2 stay.
            for (int i = holder.ChildCount - 1; i >= keep; i--)
            {
                var o = holder.GetChild(i).SceneObject;
                o.Scene.Destroy(o);
            }
        }

        /// <summary>The object's box and place: sizes from 0 to the largest drawn object, the centre
        /// inside the map (with a margin), and every point of a curve too.</summary>
        private bool CheckGeometry(TiledObject obj, TiledProperties props, Vector2 offset)
        {
            bool ok = true;
            // A side of 0 passes, since points and curves have no box of their own.
            if (obj.Width < 0f || obj.Width > LevelLimits.MAX_OBJECT_PIXELS) { props.Fail("width", OutOfRange(obj.Width, 0f, LevelLimits.MAX_OBJECT_PIXELS)); ok = false; }
            if (obj.Height < 0f || obj.Height > LevelLimits.MAX_OBJECT_PIXELS) { props.Fail("height", OutOfRange(obj.Height, 0f, LevelLimits.MAX_OBJECT_PIXELS)); ok = false; }
            // Both sides are reported before this return, and the centre is worked out only from a
            // box within the limits.
            if (!ok) return false;
            var centre = TiledObject.ToLevel(obj.CentrePixels(offset), m_mapPixels);
            if (!InsideMap(centre)) { props.Fail("x", $"the object's centre ({LevelLimits.Number(centre.X)}, {LevelLimits.Number(centre.Y)}) lies outside the map"); return false; }
            if (obj.Polyline == null) return true;
            if (obj.Polyline.Count > LevelLimits.MAX_CURVE_POINTS) { props.Fail("polyline", $"{obj.Polyline.Count} points, at most {LevelLimits.MAX_CURVE_POINTS}"); return false; }
            for (int i = 0; i < obj.Polyline.Count; i++)
            {
                // Polyline points are relative to their object, so each is first turned by its
                // rotation and then moved by its place and the layer's offset.
                var turned = TiledObject.RotateTiled(obj.Polyline[i], obj.Rotation);
                var point = TiledObject.ToLevel(new Vector2(obj.X, obj.Y) + offset + turned, m_mapPixels);
                if (!InsideMap(point)) { props.Fail("polyline", $"point {i} lies outside the map"); return false; }
                // Turning and moving keep distances, so the raw points can be compared. The
                // distance is divided into level units first, because the smallest step is given
                // in those.
                if (i > 0 && Vector2.Distance(obj.Polyline[i], obj.Polyline[i - 1]) / TiledObject.PIXELS_PER_UNIT < LevelLimits.MIN_CURVE_STEP)
                {
                    props.Fail("polyline", $"points {i - 1} and {i} coincide");
                    return false;
                }
            }
            return true;
        }

        private bool InsideMap(Vector2 level)
        {
            // Level x is 0 at the middle of the map and y runs up from 0. A map 10 units wide and
            // 100 high takes x from -5 to 5 and y from 0 to 100, each widened by the margin at
            // both ends.
            float halfWidth = m_mapPixels.X / TiledObject.PIXELS_PER_UNIT / 2f + LevelLimits.MAP_MARGIN;
            return MathF.Abs(level.X) <= halfWidth
                && level.Y >= -LevelLimits.MAP_MARGIN && level.Y <= m_mapPixels.Y / TiledObject.PIXELS_PER_UNIT + LevelLimits.MAP_MARGIN;
        }

        private static string OutOfRange(float value, float min, float max) =>
            $"{LevelLimits.Number(value)} is outside {LevelLimits.Number(min)} to {LevelLimits.Number(max)}";

        /// <summary>
        /// An offset that is missing or not a finite number counts as 0, which is also what Tiled
        /// means when it leaves the field out.
        /// </summary>
        private static float LayerNumber(JsonElement layer, string field) =>
            layer.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)d : 0f;

        // ------------------------------------------------------------ the Level layer

        private void ReadLevelLayerObject(TiledObject obj, TiledProperties props, Vector2 offset, LevelView view)
        {
            if (obj.IsPoint && obj.Name == START_MARKER_NAME)
            {
                props.ReportUnused();
                if (view.Player != null) { props.Fail("name", "a second start marker"); return; }
                if (props.HasErrors) return;
                AuthoredLevelWriter.StartMarker(view, TiledObject.ToLevel(obj.CentrePixels(offset), m_mapPixels));
                return;
            }
            if (ClassProblem(LEVEL_LAYER, obj) is { } wrongClass)
            {
                props.Fail("class", wrongClass);
                return;
            }
            bool chain = obj.Class == "SplineData";
            int numStars = chain ? props.Int("m_numStars", 0, required: true) : 0;
            if (chain && props.Has("m_numStars") && numStars < 0) props.Fail("m_numStars", $"{numStars} stars: a chain cannot hold fewer than 0");
            else if (chain && numStars > LevelLimits.MAX_CHAIN_STARS) props.Fail("m_numStars", $"{numStars} stars, at most {LevelLimits.MAX_CHAIN_STARS} in a chain");
            props.ReportUnused();
            if (obj.Polyline == null || obj.Polyline.Count < 2) props.Fail("polyline", "a curve is a polyline of at least 2 points");
            if (props.HasErrors) return;

            // The curve's own object must not turn: the rotation goes into its points.
            var points = new List<Vector2>(obj.Polyline!.Count);
            foreach (var point in obj.Polyline!)
            {
                var turned = TiledObject.RotateTiled(point, obj.Rotation);
                points.Add(new Vector2(turned.X, -turned.Y) / TiledObject.PIXELS_PER_UNIT);
            }
            var origin = TiledObject.ToLevel(new Vector2(obj.X, obj.Y) + offset, m_mapPixels);
            string curveName = obj.Name.Length > 0 ? obj.Name : $"Curve_{obj.Id}";
            m_curves[obj.Id] = AuthoredLevelWriter.Curve(view, curveName, origin, points, chain ? numStars : null);
            if (chain) NoteChain(obj.Describe(), curveName, origin, points, numStars);
        }

        // ------------------------------------------------------------ placed stars and bombs

        private void ReadCollectible(TiledObject obj, TiledProperties props, Vector2 offset, LevelView level)
        {
            if (ClassProblem(LevelView.STARS_HOLDER_NAME, obj) is { } wrongClass)
            {
                props.Fail("class", wrongClass);
                return;
            }
            var type = props.Enum("m_collectibleType", CollectibleItem.CollectibleTypes.Star, required: true);
            var parameters = props.IntList("m_collectibleParams");
            props.Count("m_collectibleParams", parameters, LevelLimits.MAX_PARAMETERS);
            var spriteName = props.String("m_sprite");
            props.ReportUnused();
            if (!ResolvePicture(obj, props, spriteName, "m_sprite", out var sprite)) return;
            float scale = obj.IsTile && obj.Width > 0f ? obj.Width / sprite.Region.Width : 1f;
            props.Range("width", scale, LevelLimits.MIN_COLLECTIBLE_SCALE, LevelLimits.MAX_COLLECTIBLE_SCALE);
            if (props.HasErrors) return;

            var pose = Pose(obj, offset, new Vector2(scale, scale));
            AuthoredLevelWriter.Collectible(level, ObjectName(obj), pose, type, sprite, parameters);
            if (type == CollectibleItem.CollectibleTypes.Star) NotePlacedStar(obj.Describe(), pose.Position);
        }

        // ------------------------------------------------------------ shared

        /// <summary>What an object carries without saying it: its template's values over its tile's.</summary>
        private static IReadOnlyList<TiledProperties.Default>? Inherited(IReadOnlyList<TiledProperties.Default>? template, IReadOnlyList<TiledProperties.Default>? tile)
        {
            if (tile == null || tile.Count == 0) return template;
            if (template == null || template.Count == 0) return tile;
            var both = new List<TiledProperties.Default>(template);
            foreach (var t in tile)
                if (!both.Exists(d => d.Name == t.Name)) both.Add(t);
            return both;
        }

        /// <summary>What is wrong with the object's class on <paramref name="layer"/>, or null when
        /// the layer holds objects of that class.</summary>
        private static string? ClassProblem(string layer, TiledObject obj) => layer switch
        {
            LEVEL_LAYER when obj.Class is "SplineData" or "Spline" || (obj.IsPoint && obj.Name == START_MARKER_NAME) => null,
            LEVEL_LAYER => $"'{LevelProblem.Shown(obj.Class)}' is not a class of the {LEVEL_LAYER} layer (SplineData, Spline, or a point named {START_MARKER_NAME})",
            LevelView.STARS_HOLDER_NAME when obj.Class == nameof(CollectibleView) => null,
            LevelView.STARS_HOLDER_NAME => $"'{LevelProblem.Shown(obj.Class)}' is not CollectibleView, the only class of the {LevelView.STARS_HOLDER_NAME} layer",
            _ when obj.Class is nameof(ObsticleView) or nameof(ObsticleAreaView) or nameof(EnemyView) => null,
            _ => $"'{LevelProblem.Shown(obj.Class)}' is not ObsticleView, ObsticleAreaView or EnemyView",
        };

        private static string ObjectName(TiledObject obj) => obj.Name.Length > 0 ? obj.Name : $"{obj.Class}_{obj.Id}";

        /// <summary>
        /// The position is the centre of the object's box, with the layer's offset, in level units.
        /// The scale comes from the caller, because each class gets its size in its own way.
        /// </summary>
        private AuthoredPose Pose(TiledObject obj, Vector2 offset, Vector2 scale) =>
            new(TiledObject.ToLevel(obj.CentrePixels(offset), m_mapPixels), obj.LevelRotation(), scale);

        /// <summary>The named sprite, else the picture the tile object shows in Tiled.</summary>
        private bool ResolvePicture(TiledObject obj, TiledProperties props, string? spriteName, string field, out Sprite sprite)
        {
            sprite = null!;
            if (spriteName != null)
            {
                if (TryGetSprite(spriteName, out sprite, out var error)) return true;
                props.Fail(field, error);
                return false;
            }
            if (!obj.IsTile)
            {
                props.Fail("gid", "neither a tile object showing its picture nor an m_sprite property");
                return false;
            }
            var name = obj.Gid == 0 ? obj.TileSprite : m_tilesets.SpriteNameOf(obj.TileGid);
            if (name == null)
            {
                props.Fail("gid", $"tile {obj.TileGid} is in no tileset of the map");
                return false;
            }
            if (TryGetSprite(name, out sprite, out var tileError)) return true;
            props.Fail("gid", tileError);
            return false;
        }

        // The name check runs here as well as in the resolver, so any resolver reports it the same way.
        private bool TryGetSprite(string name, out Sprite sprite, out string error, Vector2? pivot = null)
        {
            sprite = null!;
            // The && stops at a bad name, so the assets are not asked for it and the error is the
            // name check's own. For a valid name the assets set the error.
            return ContentNames.IsValid(name, out error) && Assets.TryGetSprite(name, out sprite, out error, pivot);
        }

        private bool TryGetTemplate(string name, out Template template, out string error)
        {
            template = null!;
            return ContentNames.IsValid(name, out error) && Assets.TryGetTemplate(name, out template, out error);
        }

        private bool TryReadRamp(string name, out RampAsset ramp, out string error)
        {
            // Set up front because the && below may skip the call that would set it, and an out
            // parameter needs a value on every return.
            ramp = null!;
            return ContentNames.IsValid(name, out error) && Assets.TryReadRamp(name, out ramp, out error);
        }
    }
}
