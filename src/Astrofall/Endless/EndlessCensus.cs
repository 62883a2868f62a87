using System.Globalization;
using System.Text.Json;

namespace Astrofall.Endless;

/// <summary>
/// Counts what a level map holds, read back from its Tiled JSON the way the loader sees it: the
/// objects of each class of the generator's table, how full the level is (objects per 10 units,
/// for generated and authored maps alike) and how far any obstacle reaches into a side wall, as a
/// share of its size. The bench's endless table and the generator's tests are made of these.
/// </summary>
public sealed class EndlessCensus
{
    // The side walls' inner faces in Tiled pixels, and the course's middle.
    private const double WALL_LEFT = 15, WALL_RIGHT = 585, CENTRE_X = 300;

    private readonly int[] m_counts = new int[Enum.GetValues<EndlessClass>().Length];

    /// <summary>The level's length in units.</summary>
    public double Length { get; private set; }
    /// <summary>Chains, single stars and bombs, obstacles, fields and enemies: all the level lays.</summary>
    public int Objects { get; private set; }
    /// <summary>The deepest any obstacle reaches into a wall, as a share of its longest side.</summary>
    public double WorstWallShare { get; private set; }
    /// <summary>The obstacle that reaches deepest into a wall (null when none does).</summary>
    public string? WorstWallObject { get; private set; }

    public int this[EndlessClass c] => m_counts[(int)c];

    public double ObjectsPerTenUnits => Length > 0 ? Objects * 10 / Length : 0;

    public static EndlessCensus Of(string mapJson)
    {
        var census = new EndlessCensus();
        using var doc = JsonDocument.Parse(mapJson);
        var root = doc.RootElement;
        if (root.TryGetProperty("properties", out var props))
            foreach (var p in props.EnumerateArray())
                if (p.GetProperty("name").GetString() == "m_levelLenght") census.Length = p.GetProperty("value").GetDouble();
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            if (!layer.TryGetProperty("objects", out var objects)) continue;
            string layerName = layer.GetProperty("name").GetString() ?? "";
            foreach (var o in objects.EnumerateArray()) census.Count(layerName, o);
        }
        return census;
    }

    private void Count(string layer, JsonElement o)
    {
        string type = o.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        string name = o.GetProperty("name").GetString() ?? "";
        if (layer == TiledMapDocument.LEVEL_LAYER)
        {
            if (type != "SplineData") return;
            m_counts[(int)EndlessClass.Chains]++;
            Objects++;
            return;
        }
        Objects++;
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        if (o.TryGetProperty("properties", out var props))
            foreach (var p in props.EnumerateArray())
                properties[p.GetProperty("name").GetString()!] = p.GetProperty("value").ToString();
        var c = Classify(layer, type, name.TrimEnd("0123456789".ToCharArray()), properties);
        if (c != null) m_counts[(int)c.Value]++;
        if (layer == TiledMapDocument.OBSTICLES_LAYER) MeasureWalls(o, type, name, properties);
    }

    private static EndlessClass? Classify(string layer, string type, string kind, Dictionary<string, string> properties)
    {
        if (layer == TiledMapDocument.STARS_LAYER)
            return properties.GetValueOrDefault("m_collectibleType") == "Bomb" ? EndlessClass.Bombs : EndlessClass.PlacedStars;
        if (type == "EnemyView") return EndlessClass.Enemies;
        if (type == "ObsticleAreaView") return EndlessClass.Areas;
        return kind switch
        {
            "Planet" or "Ringed" or "Drifter" => EndlessClass.Planets,
            "MovingPlanet" or "TurningRinged" => EndlessClass.MovingPlanets,
            "PullPlanet" => EndlessClass.PullingPlanets,
            "Gear" or "Satellite" or "Panel" => EndlessClass.Spinners,
            "Bar" or "Gate" => EndlessClass.Gates,
            "Van" => EndlessClass.Vans,
            "Cat" => EndlessClass.Cats,
            "Bolt" or "LoosePanel" or "LooseSatellite" => EndlessClass.Junk,
            _ => null,
        };
    }

    /// <summary>How far the obstacle's picture (or the cloud of an area) reaches past a wall
    /// anywhere along its path, turning included.</summary>
    private void MeasureWalls(JsonElement o, string type, string name, Dictionary<string, string> properties)
    {
        double w = o.GetProperty("width").GetDouble(), h = o.GetProperty("height").GetDouble();
        double angle = o.TryGetProperty("rotation", out var r) ? r.GetDouble() * Math.PI / 180 : 0;
        double cos = Math.Cos(angle), sin = Math.Sin(angle);
        // A tile hangs from its bottom-left corner and turns about it.
        double cx = o.GetProperty("x").GetDouble() + w / 2 * cos + h / 2 * sin;
        double half, size;
        if (type == "ObsticleAreaView")
        {
            if (properties.TryGetValue("m_raidus", out var radius)) half = double.Parse(radius, CultureInfo.InvariantCulture) * 100;
            else if (properties.TryGetValue("m_rectShape", out var rect)) half = double.Parse(rect.Split(',')[0], CultureInfo.InvariantCulture) * 100;
            else return;
            size = 2 * half;
        }
        else
        {
            bool turns = properties.ContainsKey("MoveView.m_secondsPerSpin") || properties.ContainsKey("MoveView.m_rotation");
            half = turns ? Math.Sqrt(w * w + h * h) / 2 : (w * Math.Abs(cos) + h * Math.Abs(sin)) / 2;
            size = Math.Max(w, h);
        }
        double least = cx, most = cx;
        if (properties.TryGetValue("MoveView.m_path", out var path))
            foreach (var point in path.Split(';'))
            {
                double x = CENTRE_X + double.Parse(point.Split(',')[0], CultureInfo.InvariantCulture) * 100;
                least = Math.Min(least, x);
                most = Math.Max(most, x);
            }
        double into = Math.Max(WALL_LEFT - (least - half), most + half - WALL_RIGHT);
        double share = into / size;
        if (share > WorstWallShare)
        {
            WorstWallShare = share;
            WorstWallObject = name;
        }
    }
}
