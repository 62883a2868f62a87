using System.Globalization;
using System.Text.Json;
using Astrofall.Endless;
using SkiaSharp;

namespace Astrofall.Bake;

/// <summary>
/// A review picture of the endless course: 30 levels the game would play (each the first seed the
/// worker accepts), at depths spread from 0 to 60, drawn as maps side by side at one scale: walls,
/// the empty column under the start, chains with their stars, single stars, bombs, obstacles by
/// kind (their outline, turned as laid) with their paths, fields and enemies.
/// </summary>
static class EndlessSheet
{
    const int Count = 30, PerRow = 10, Margin = 24, Label = 40;
    const float Scale = 0.15f;

    public static void Write(string root, string path)
    {
        var fairness = new EndlessFairness(Path.Combine(root, "content"));
        var maps = new (int Depth, int Seed, string Json)[Count];
        for (int i = 0; i < Count; i++)
        {
            int depth = i * 60 / (Count - 1);
            var level = EndlessWorker.Search(fairness, EndlessCourse.FirstSeed(i + 1, depth), depth)!.Level;
            maps[i] = (depth, level.Seed, level.MapJson);
        }
        int cellW = (int)(600 * Scale), tallest = 0;
        foreach (var m in maps) tallest = Math.Max(tallest, (int)(HeightOf(m.Json) * Scale));
        int rows = (Count + PerRow - 1) / PerRow;
        int width = Margin + PerRow * (cellW + Margin), height = Margin + rows * (tallest + Label + Margin);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x14, 0x12, 0x26));
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 13);
        using var text = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xee), IsAntialias = true };
        for (int i = 0; i < Count; i++)
        {
            float x = Margin + i % PerRow * (cellW + Margin), y = Margin + i / PerRow * (tallest + Label + Margin);
            canvas.DrawText($"depth {maps[i].Depth}", x, y + 14, SKTextAlign.Left, font, text);
            canvas.DrawText(EndlessTheme.ForDepth(maps[i].Depth).Name, x, y + 30, SKTextAlign.Left, font, text);
            canvas.Save();
            canvas.Translate(x, y + Label);
            canvas.Scale(Scale);
            DrawMap(canvas, maps[i].Json);
            canvas.Restore();
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine($"wrote {path}: {Count} accepted endless levels, depths 0 to 60");
    }

    static int HeightOf(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("height").GetInt32() * 100;
    }

    static void DrawMap(SKCanvas canvas, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int h = root.GetProperty("height").GetInt32() * 100;
        using var fill = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        fill.Color = new SKColor(0x22, 0x1f, 0x3c);
        canvas.DrawRect(0, 0, 600, h, fill);
        fill.Color = new SKColor(0x55, 0x50, 0x80);
        canvas.DrawRect(0, 0, 15, h, fill);
        canvas.DrawRect(585, 0, 15, h, fill);
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
            foreach (var o in layer.GetProperty("objects").EnumerateArray())
                DrawObject(canvas, o, h, fill, line);
    }

    static void DrawObject(SKCanvas canvas, JsonElement o, int mapHeight, SKPaint fill, SKPaint line)
    {
        string name = o.GetProperty("name").GetString()!.TrimEnd("0123456789".ToCharArray());
        string type = o.GetProperty("type").GetString() ?? "";
        var props = new Dictionary<string, string>();
        if (o.TryGetProperty("properties", out var ps))
            foreach (var p in ps.EnumerateArray()) props[p.GetProperty("name").GetString()!] = p.GetProperty("value").ToString();
        float x = o.GetProperty("x").GetSingle(), y = o.GetProperty("y").GetSingle();
        if (name == "Player")
        {
            fill.Color = new SKColor(0x40, 0x40, 0x70, 0x90);
            canvas.DrawRect(x - 100, y, 200, mapHeight - y, fill);
            fill.Color = SKColors.White;
            canvas.DrawCircle(x, y, 40, fill);
            return;
        }
        if (type == "SplineData")
        {
            var points = new List<SKPoint>();
            foreach (var p in o.GetProperty("polyline").EnumerateArray()) points.Add(new SKPoint(x + p.GetProperty("x").GetSingle(), y + p.GetProperty("y").GetSingle()));
            line.Color = new SKColor(0xff, 0xd0, 0x40, 0x90);
            for (int i = 1; i < points.Count; i++) canvas.DrawLine(points[i - 1], points[i], line);
            int stars = int.Parse(props["m_numStars"], CultureInfo.InvariantCulture);
            fill.Color = new SKColor(0xff, 0xd8, 0x30);
            foreach (var s in Along(points, stars)) canvas.DrawCircle(s, 24, fill);
            return;
        }
        float w = o.GetProperty("width").GetSingle(), hh = o.GetProperty("height").GetSingle();
        float angle = o.TryGetProperty("rotation", out var r) ? r.GetSingle() : 0f;
        double rad = angle * Math.PI / 180;
        float cx = x + (float)(w / 2 * Math.Cos(rad) + hh / 2 * Math.Sin(rad)), cy = y + (float)(w / 2 * Math.Sin(rad) - hh / 2 * Math.Cos(rad));
        if (props.TryGetValue("MoveView.m_path", out var path))
        {
            var ends = path.Split(';').Select(e => e.Split(',')).Select(e => new SKPoint(300 + 100 * float.Parse(e[0], CultureInfo.InvariantCulture), mapHeight - 100 * float.Parse(e[1], CultureInfo.InvariantCulture))).ToArray();
            line.Color = new SKColor(0xff, 0xff, 0xff, 0x80);
            canvas.DrawLine(ends[0], ends[1], line);
        }
        if (props.GetValueOrDefault("m_collectibleType") is string collectible)
        {
            fill.Color = collectible == "Bomb" ? new SKColor(0xe0, 0x40, 0x40) : new SKColor(0xff, 0xf0, 0x80);
            canvas.DrawCircle(cx, cy, w / 2, fill);
            return;
        }
        if (type == "ObsticleAreaView")
        {
            fill.Color = new SKColor(0x60, 0xc0, 0x80, 0x70);
            if (props.TryGetValue("m_raidus", out var radius)) canvas.DrawCircle(cx, cy, 100 * float.Parse(radius, CultureInfo.InvariantCulture), fill);
            else
            {
                var half = props["m_rectShape"].Split(',').Select(v => 100 * float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                canvas.DrawRect(cx - half[0], cy - half[1], 2 * half[0], 2 * half[1], fill);
            }
            return;
        }
        fill.Color = name switch
        {
            "Planet" or "Ringed" or "Drifter" => new SKColor(0x50, 0x90, 0xe0),
            "MovingPlanet" or "TurningRinged" => new SKColor(0x80, 0xc0, 0xff),
            "PullPlanet" => new SKColor(0xb0, 0x60, 0xe0),
            "Van" => new SKColor(0xf0, 0x90, 0x30),
            "Cat" => new SKColor(0xf0, 0x80, 0xb0),
            "Shooter" => new SKColor(0xd0, 0x30, 0x90),
            _ => new SKColor(0xa0, 0xa0, 0xb0),
        };
        if (props.GetValueOrDefault("m_obsticleType") == "Circle") canvas.DrawCircle(cx, cy, w / 2, fill);
        else
        {
            canvas.Save();
            canvas.RotateDegrees(angle, cx, cy);
            canvas.DrawRect(cx - w / 2, cy - hh / 2, w, hh, fill);
            canvas.Restore();
        }
    }

    /// <summary>Points evenly along the polyline, standing in for the chain's stars.</summary>
    static IEnumerable<SKPoint> Along(List<SKPoint> points, int count)
    {
        float total = 0;
        for (int i = 1; i < points.Count; i++) total += SKPoint.Distance(points[i - 1], points[i]);
        for (int k = 0; k < count; k++)
        {
            float at = count == 1 ? 0 : total * k / (count - 1);
            for (int i = 1; i < points.Count; i++)
            {
                float seg = SKPoint.Distance(points[i - 1], points[i]);
                if (at <= seg || i == points.Count - 1)
                {
                    float f = seg == 0 ? 0 : Math.Min(1, at / seg);
                    yield return new SKPoint(points[i - 1].X + (points[i].X - points[i - 1].X) * f, points[i - 1].Y + (points[i].Y - points[i - 1].Y) * f);
                    break;
                }
                at -= seg;
            }
        }
    }
}
