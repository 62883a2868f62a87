using System.Numerics;
using System.Text.Json;
using Astrofall.Engine;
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
public sealed class TiledLevelLoader
{
    public const string LEVEL_FILE_PATTERN = "*.tmj";
    public const string LEVEL_LAYER = "Level";
    public const string START_MARKER_NAME = "Player";
    // The background lays each ramp by the middle of its bottom edge.
    private static readonly Vector2 RAMP_PIVOT = new(0.5f, 0f);

    private readonly ILevelAssets m_assets;

    public TiledLevelLoader(ILevelAssets assets) => m_assets = assets;

    // The Tiled project's object types of each level folder, read once per folder.
    private readonly Dictionary<string, TiledObjectTypes> m_objectTypes = new(StringComparer.Ordinal);

    private TiledObjectTypes ObjectTypesOf(string directory, List<LevelProblem> problems)
    {
        if (!m_objectTypes.TryGetValue(directory, out var types))
            m_objectTypes[directory] = types = TiledObjectTypes.Read(directory, problems);
        return types;
    }

    /// <summary>Loads every level file of <paramref name="directory"/>, in file-name order, under
    /// <paramref name="levelsHolder"/>. Returns the problems found (empty when all is well).</summary>
    public List<LevelProblem> LoadDirectory(string directory, Transform levelsHolder)
    {
        var problems = new List<LevelProblem>();
        if (!Directory.Exists(directory))
        {
            problems.Add(new LevelProblem(directory, "folder", "-", "no such folder"));
            return problems;
        }
        var files = Directory.GetFiles(directory, LEVEL_FILE_PATTERN);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) LoadFile(file, levelsHolder, problems);
        return problems;
    }

    /// <summary>Loads one level file as the last child of <paramref name="levelsHolder"/>; returns
    /// the level object, or null when the file is faulty as a whole (its problems are added).</summary>
    public SceneObject? LoadFile(string path, Transform levelsHolder, List<LevelProblem> problems)
    {
        var sink = new ProblemSink(problems, Path.GetFileName(path));
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Add("file", "-", $"cannot be read ({e.GetType().Name})");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var types = ObjectTypesOf(directory, problems);
            return new MapReader(this, doc.RootElement, directory, sink, types).Build(levelsHolder, Path.GetFileNameWithoutExtension(path));
        }
        catch (JsonException e)
        {
            sink.Add("file", "-", $"not valid JSON ({e.Message.Split(". ")[0]})");
            return null;
        }
    }

    /// <summary>Reads one map; a fresh one per file.</summary>
    private sealed class MapReader
    {
        private readonly TiledLevelLoader m_loader;
        private readonly JsonElement m_map;
        private readonly string m_directory;
        private readonly ProblemSink m_sink;
        private readonly Dictionary<int, LevelCurve> m_curves = new();
        private Vector2 m_mapPixels;
        private TiledTilesets m_tilesets = null!;

        private readonly TiledObjectTypes m_types;

        public MapReader(TiledLevelLoader loader, JsonElement map, string directory, ProblemSink sink, TiledObjectTypes types)
        {
            m_types = types;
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
            if (!TiledTilesets.TryRead(m_map, m_directory, m_sink, out m_tilesets)) return null;

            var props = new TiledProperties(m_map, m_sink, "map");
            float length = props.Float("m_levelLenght", 0f, required: true);
            if (props.Has("m_levelLenght") && length <= 0f) props.Fail("m_levelLenght", "must be greater than 0");
            int numStars = props.Int("m_numStars", 0);
            float starScale = props.Float("m_starScale", 0f, required: true);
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

            var levelObject = new SceneObject(levelsHolder.SceneObject.Scene, levelName, levelsHolder);
            levelObject.SetActive(false);
            var view = levelObject.AddComponent<LevelView>();
            view.LevelLenght = length;
            view.NumStars = numStars;
            view.StarScale = starScale;
            view.RampAsset = rampAsset;
            view.Ramp = ramp;
            view.ColorPoints = colorPoints;
            var stars = new SceneObject(levelObject.Scene, LevelView.STARS_HOLDER_NAME, levelObject.Transform);
            var obsticles = new SceneObject(levelObject.Scene, LevelView.OBSTICLES_HOLDER_NAME, levelObject.Transform);

            foreach (var layer in layers.EnumerateArray()) ReadLayer(layer, view, stars.Transform, obsticles.Transform);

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
            float w = MapNumber("width", ref ok), h = MapNumber("height", ref ok);
            float tw = MapNumber("tilewidth", ref ok), th = MapNumber("tileheight", ref ok);
            m_mapPixels = new Vector2(w * tw, h * th);
            return ok;
        }

        private float MapNumber(string field, ref bool ok)
        {
            if (m_map.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i > 0) return i;
            m_sink.Add("map", field, "missing or not a whole number above 0");
            ok = false;
            return 0f;
        }

        /// <summary>"height #RRGGBB; height #RRGGBB; ...", carried into the level unread.</summary>
        private static List<LevelView.ColorPoint> ReadColorPoints(TiledProperties props)
        {
            var points = new List<LevelView.ColorPoint>();
            var text = props.String("m_colorPoints");
            if (text == null) return points;
            foreach (var entry in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || !int.TryParse(parts[0], out int height) || !Color.TryParseHex(parts[1], out var color))
                {
                    props.Fail("m_colorPoints", $"'{entry}' is not \"height #RRGGBB\"");
                    break;
                }
                points.Add(new LevelView.ColorPoint { height = height, color = color });
            }
            return points;
        }

        private void ReadLayer(JsonElement layer, LevelView view, Transform stars, Transform obsticles)
        {
            string name = layer.ValueKind == JsonValueKind.Object && layer.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            string where = $"layer '{name}'";
            string type = layer.ValueKind == JsonValueKind.Object && layer.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (type != "objectgroup") { m_sink.Add(where, "type", $"only object layers are read, this is '{type}'"); return; }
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
            foreach (var json in objects.EnumerateArray())
            {
                if (!TiledObject.TryRead(json, m_sink, out var obj)) continue;
                var props = new TiledProperties(json, m_sink, obj.Describe(), m_types.For(obj.Class));
                switch (name)
                {
                    case LevelView.STARS_HOLDER_NAME: ReadCollectible(obj, props, offset, stars); break;
                    case LevelView.OBSTICLES_HOLDER_NAME: ReadObsticleGroupChild(obj, props, offset, obsticles); break;
                    default: ReadLevelLayerObject(obj, props, offset, view); break;
                }
            }
        }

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
                var marker = new SceneObject(view.Scene, START_MARKER_NAME, view.Transform);
                var p = TiledObject.ToLevel(obj.CentrePixels(offset), m_mapPixels);
                marker.Transform.LocalPosition = new Vector3(p, 0f);
                view.Player = marker.Transform;
                return;
            }
            if (obj.Class is not ("SplineData" or "Spline"))
            {
                props.ReportUnused();
                props.Fail("class", $"'{obj.Class}' is not a class of the {LEVEL_LAYER} layer (SplineData, Spline, or a point named {START_MARKER_NAME})");
                return;
            }
            bool chain = obj.Class == "SplineData";
            int numStars = chain ? props.Int("m_numStars", 0, required: true) : 0;
            if (chain && props.Has("m_numStars") && numStars < 0) props.Fail("m_numStars", $"{numStars} stars: a chain cannot hold fewer than 0");
            props.ReportUnused();
            if (obj.Polyline == null || obj.Polyline.Count < 2) props.Fail("polyline", "a curve is a polyline of at least 2 points");
            if (props.HasErrors) return;

            var curveObject = new SceneObject(view.Scene, obj.Name.Length > 0 ? obj.Name : $"Curve_{obj.Id}", view.Transform);
            curveObject.Transform.LocalPosition = new Vector3(TiledObject.ToLevel(new Vector2(obj.X, obj.Y) + offset, m_mapPixels), 0f);
            var curve = curveObject.AddComponent<LevelCurve>();
            // The curve's own object must not turn: the rotation goes into its points.
            foreach (var point in obj.Polyline!)
            {
                var turned = TiledObject.RotateTiled(point, obj.Rotation);
                curve.Points.Add(new Vector2(turned.X, -turned.Y) / TiledObject.PIXELS_PER_UNIT);
            }
            m_curves[obj.Id] = curve;
            if (chain) view.Splines.Add(new LevelView.SplineData { m_spline = curve, m_numStars = numStars });
        }

        // ------------------------------------------------------------ placed stars and bombs

        private void ReadCollectible(TiledObject obj, TiledProperties props, Vector2 offset, Transform group)
        {
            if (obj.Class != nameof(CollectibleView))
            {
                props.ReportUnused();
                props.Fail("class", $"'{obj.Class}' is not CollectibleView, the only class of the {LevelView.STARS_HOLDER_NAME} layer");
                return;
            }
            var type = props.Enum("m_collectibleType", CollectibleItem.CollectibleTypes.Star, required: true);
            var parameters = props.IntList("m_collectibleParams");
            var spriteName = props.String("m_sprite");
            props.ReportUnused();
            if (!ResolvePicture(obj, props, spriteName, "m_sprite", out var sprite)) return;
            if (props.HasErrors) return;

            var o = new SceneObject(group.SceneObject.Scene, ObjectName(obj), group);
            var view = o.AddComponent<CollectibleView>();
            view.CollectibleType = type;
            view.CollectibleParams = parameters;
            view.Sprite = sprite;
            float scale = obj.IsTile && obj.Width > 0f ? obj.Width / sprite.Region.Width : 1f;
            Place(o.Transform, obj, offset, new Vector2(scale, scale));
        }

        // ------------------------------------------------------------ obstacles, areas, enemies

        private void ReadObsticleGroupChild(TiledObject obj, TiledProperties props, Vector2 offset, Transform group)
        {
            switch (obj.Class)
            {
                case nameof(ObsticleView): ReadObsticle(obj, props, offset, group); break;
                case nameof(ObsticleAreaView): ReadArea(obj, props, offset, group); break;
                case nameof(EnemyView): ReadEnemy(obj, props, offset, group); break;
                default:
                    props.ReportUnused();
                    props.Fail("class", $"'{obj.Class}' is not ObsticleView, ObsticleAreaView or EnemyView");
                    break;
            }
        }

        private void ReadObsticle(TiledObject obj, TiledProperties props, Vector2 offset, Transform group)
        {
            var colliderType = props.Enum("m_obsticleType", ManagerView.ObsticleColliderType.Circle, required: true);
            var tag = props.Enum("m_obsticleTag", ObsticleView.ObsticleTags.planet, required: true);
            var collisionType = props.Enum("m_collisionType", ObsticleView.CollisionType.Hit);
            float pullRadius = props.Float("m_pullRadius", 0f);
            float pullStrenght = props.Float("m_pullStrenght", 0f);
            float spreadAngle = props.Float("m_spreadAngle", 360f);
            float zRotAngle = props.Float("m_zRotAngle", 0f);
            int numParticles = props.Int("m_numParticles", 50);
            bool deadly = props.Bool("m_isDeadly", false);
            var tint = props.Color("m_spriteTintColor", Color.White);
            var auxName = props.String("m_auxPrefab");
            var ownSpriteName = props.String("m_sprite");
            float mass = props.Float("mass", 1f);
            float linearDrag = props.Float("linearDrag", 0f);
            float angularDrag = props.Float("angularDrag", 0.05f);
            var bodyType = props.Enum("bodyType", BodyType.Static);
            if (numParticles < 0) props.Fail("m_numParticles", "cannot be below 0");
            if (props.Has("mass") && mass <= 0f) props.Fail("mass", "must be greater than 0");
            var move = props.HasAnyStartingWith("MoveView.") ? ReadMove(props) : null;
            props.ReportUnused();

            Sprite picture = null!;
            if (!obj.IsTile) props.Fail("gid", "an obstacle is a tile object: its picture is the sprite renderer's");
            else ResolvePicture(obj, props, null, "gid", out picture);
            Template? aux = null;
            if (auxName != null && !TryGetTemplate(auxName, out aux, out var auxError)) props.Fail("m_auxPrefab", auxError);
            Sprite? ownSprite = null;
            if (ownSpriteName != null && !TryGetSprite(ownSpriteName, out ownSprite, out var spriteError)) props.Fail("m_sprite", spriteError);
            if (props.HasErrors) return;

            var o = new SceneObject(group.SceneObject.Scene, ObjectName(obj), group);
            var body = o.AddComponent<Rigidbody2D>();
            body.BodyType = bodyType;
            body.Mass = mass;
            body.LinearDrag = linearDrag;
            body.AngularDrag = angularDrag;
            var renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.Color = tint;
            var view = o.AddComponent<ObsticleView>();
            view.ObsticleType = colliderType;
            view.ObsticleTag = tag;
            view.CollideWithWalls = collisionType;
            view.PullRadius = pullRadius;
            view.PullStrenght = pullStrenght;
            view.SpreadAngle = spreadAngle;
            view.ZRotAngle = zRotAngle;
            view.NumParticles = numParticles;
            view.IsDeadly = deadly;
            view.SpriteTintColor = tint;
            view.AuxPrefab = aux;
            view.Sprite = ownSprite ?? picture;
            view.Rigidbody2D = body;
            view.SpriteRenderer = renderer;
            if (move != null) move.Apply(o.AddComponent<MoveView>());

            // The box drawn in Tiled is the obstacle's size in play: a Sprite-shaped obstacle scales
            // its picture's own size, the others are drawn at their scale in units.
            var scale = colliderType == ManagerView.ObsticleColliderType.Sprite
                ? new Vector2(obj.Width / picture.Region.Width, obj.Height / picture.Region.Height)
                : new Vector2(obj.Width, obj.Height) / TiledObject.PIXELS_PER_UNIT;
            Place(o.Transform, obj, offset, scale);
        }

        private sealed record MoveValues(List<Vector2> Path, float MoveSpeed, bool ConstantSpeed, List<float> Rotation,
            float RotateTime, float SecondsPerSpin, Vector3 ChildtOffset, bool UseParent)
        {
            public void Apply(MoveView view)
            {
                view.Path = Path;
                view.MoveSpeed = MoveSpeed;
                view.ConstantSpeed = ConstantSpeed;
                view.Rotation = Rotation;
                view.RotateTime = RotateTime;
                view.SecondsPerSpin = SecondsPerSpin;
                view.ChildtOffset = ChildtOffset;
                view.UseParent = UseParent;
            }
        }

        private static MoveValues ReadMove(TiledProperties props) => new(
            props.PointList("MoveView.m_path"),
            props.Float("MoveView.m_moveSpeed", 0f),
            props.Bool("MoveView.m_constantSpeed", false),
            props.FloatList("MoveView.m_rotation"),
            props.Float("MoveView.m_rotateTime", 0f),
            props.Float("MoveView.m_secondsPerSpin", 1f),
            props.Vector3("MoveView.m_childtOffset", Vector3.Zero),
            props.Bool("MoveView.m_useParent", false));

        private void ReadArea(TiledObject obj, TiledProperties props, Vector2 offset, Transform group)
        {
            float radius = props.Float("m_raidus", 0f);
            var rect = props.Vector2("m_rectShape", Vector2.Zero);
            int amount = props.Int("m_amount", 0, required: true);
            var sizeRange = props.Vector2("m_sizeRange", Vector2.One);
            bool makeDynamic = props.Bool("m_makeDynamic", false);
            var massRange = props.Vector2("m_massRange", Vector2.One);
            var drags = props.Vector2("m_drags", Vector2.Zero);
            var shapes = props.EnumList<ManagerView.ObsticleColliderType>("m_areaObsticleObjects");
            var spriteNames = props.NameList("m_sprite");
            bool deadly = props.Bool("m_deadly", false);
            var collisionType = props.Enum("m_collisionType", ObsticleView.CollisionType.Hit);
            var tint1 = props.Color("m_spriteTint1", Color.White);
            var tint2 = props.Color("m_spriteTint2", Color.White);
            props.ReportUnused();
            // The draws of an area index these lists directly: an area that makes anything needs both.
            if (amount > 0 && shapes.Count == 0) props.Fail("m_areaObsticleObjects", "an area that makes obstacles needs at least one shape");
            if (amount > 0 && spriteNames.Count == 0) props.Fail("m_sprite", "an area that makes obstacles needs at least one sprite");
            var sprites = new List<Sprite>();
            foreach (var spriteName in spriteNames)
            {
                if (TryGetSprite(spriteName, out var s, out var error)) sprites.Add(s);
                else props.Fail("m_sprite", error);
            }
            Sprite? placeholder = null;
            if (obj.IsTile) ResolvePicture(obj, props, null, "gid", out placeholder);
            if (props.HasErrors) return;

            var o = new SceneObject(group.SceneObject.Scene, ObjectName(obj), group);
            if (placeholder != null) o.AddComponent<SpriteRenderer>().Sprite = placeholder;
            var view = o.AddComponent<ObsticleAreaView>();
            view.Raidus = radius;
            view.RectShape = rect;
            view.Amount = amount;
            view.SizeRange = sizeRange;
            view.MakeDynamic = makeDynamic;
            view.MassRange = massRange;
            view.Drags = drags;
            view.AreaObsticleObjects = shapes;
            view.Sprite = sprites;
            view.Deadly = deadly;
            view.CollisionType = collisionType;
            view.SpriteTint1 = tint1;
            view.SpriteTint2 = tint2;
            Place(o.Transform, obj, offset, Vector2.One);
        }

        private void ReadEnemy(TiledObject obj, TiledProperties props, Vector2 offset, Transform group)
        {
            float coolDown = props.Float("m_coolDownTime", 0.75f);
            if (coolDown < 0f) props.Fail("m_coolDownTime", "cannot be below 0");
            props.ReportUnused();
            Sprite? picture = null;
            if (obj.IsTile) ResolvePicture(obj, props, null, "gid", out picture);
            if (props.HasErrors) return;
            var o = new SceneObject(group.SceneObject.Scene, ObjectName(obj), group);
            if (picture != null) o.AddComponent<SpriteRenderer>().Sprite = picture;
            o.AddComponent<EnemyView>().CoolDownTime = coolDown;
            Place(o.Transform, obj, offset, Vector2.One);
        }

        // ------------------------------------------------------------ shared

        private static string ObjectName(TiledObject obj) => obj.Name.Length > 0 ? obj.Name : $"{obj.Class}_{obj.Id}";

        private void Place(Transform t, TiledObject obj, Vector2 offset, Vector2 scale)
        {
            t.LocalPosition = new Vector3(TiledObject.ToLevel(obj.CentrePixels(offset), m_mapPixels), 0f);
            t.LocalRotation = obj.LevelRotation();
            t.LocalScale = new Vector3(scale, 1f);
        }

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
            var name = m_tilesets.SpriteNameOf(obj.TileGid);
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
            return ContentNames.IsValid(name, out error) && Assets.TryGetSprite(name, out sprite, out error, pivot);
        }

        private bool TryGetTemplate(string name, out Template template, out string error)
        {
            template = null!;
            return ContentNames.IsValid(name, out error) && Assets.TryGetTemplate(name, out template, out error);
        }

        private bool TryReadRamp(string name, out RampAsset ramp, out string error)
        {
            ramp = null!;
            return ContentNames.IsValid(name, out error) && Assets.TryReadRamp(name, out ramp, out error);
        }
    }
}
