/*
 * Loads a folder of levels through the game's own course setup and draws each one as a column of a
 * single PNG. Write computes one scale and one canvas height for all levels, then paints each
 * column in layers, so later layers cover earlier ones: field and walls, areas, obstacles,
 * enemies, placed items, chains and the start marker. Its local function At maps level units to
 * pixels and depends on the current column's left and top. Pictures come from Bitmap, which shares
 * one cache across the columns, and go to the canvas through DrawSprite; Write disposes the cache
 * once the file is written.
 */
using Astrofall.Autoplay;
using Astrofall.Game;
using Astrofall.Levels;
using SkiaSharp;

namespace Astrofall.Bake;

/// <summary>
/// One review picture of every level of a folder side by side, each drawn whole from its level
/// model as the game reads it: the walls, the chain stars where the game lays them with a line
/// along each chain, the placed stars and bombs, obstacles at their drawn size and turn with their
/// paths, obstacle areas as their outline and enemies. Levels that ask for the same drawing look
/// alike here at a glance.
/// </summary>
static class MapSheet
{
    /// <summary>
    /// One scale serves positions and sizes alike, so a 2 unit wide obstacle covers 44 px in every
    /// column.
    /// </summary>
    const float PixelsPerUnit = 22f;
    const float CourseHalfWidth = Scenes.MainScene.COURSE_HALF_WIDTH;
    const int Margin = 18;
    const int Label = 40;

    public static void Write(string root, string levelsFolder, string path)
    {
        // Names are matched to levels only by index, so the captions rely on the levels being
        // loaded in this same ordinal file name order.
        var names = Directory.GetFiles(levelsFolder, "*.tmj").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        // Create receives the folder before the levels are read from the shared ModelManager, so
        // these two lines must stay in this order.
        var course = AutoplayCourse.Create(levelsFolder: levelsFolder);
        var levels = ModelManager.Instance.Levels;
        string art = Path.Combine(root, "content", "art");
        // The extra 0.6 unit leaves 6.6 px beyond each side of the course, enough for the 4 px
        // walls.
        float columnWidth = (2 * CourseHalfWidth + 0.6f) * PixelsPerUnit;
        // The 2 extra units are the strip drawn below y = 0. Max throws when there are no levels.
        float tallest = levels.Max(l => l.LevelLenght) + 2f;
        int width = (int)(Margin + levels.Count * (columnWidth + Margin));
        int height = (int)(Margin + Label + tallest * PixelsPerUnit + Margin);

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x14, 0x12, 0x26));
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 15);
        using var small = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 11);
        using var text = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xee), IsAntialias = true };
        using var field = new SKPaint { Color = new SKColor(0x22, 0x1f, 0x3d) };
        using var wall = new SKPaint { Color = new SKColor(0x55, 0x50, 0x80) };
        using var chainLine = new SKPaint { Color = new SKColor(0xff, 0xd8, 0x4a, 0x70), StrokeWidth = 2, IsStroke = true, IsAntialias = true };
        using var pathLine = new SKPaint { Color = new SKColor(0x8e, 0xe0, 0xff, 0xa0), StrokeWidth = 1.5f, IsStroke = true, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([4, 4], 0) };
        using var areaLine = new SKPaint { Color = new SKColor(0xc0, 0xa0, 0x80, 0xc0), StrokeWidth = 1.5f, IsStroke = true, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([3, 3], 0) };
        using var pullLine = new SKPaint { Color = new SKColor(0x9a, 0x7b, 0xff, 0x90), StrokeWidth = 1, IsStroke = true, IsAntialias = true };
        using var start = new SKPaint { Color = new SKColor(0xff, 0x8a, 0xc8), IsAntialias = true };
        var bitmaps = new Dictionary<string, SKBitmap>();

        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            float left = Margin + i * (columnWidth + Margin);
            // Shorter levels are pushed down so that all bottoms line up. With a longest level of
            // 100 units, a level of 60 starts 40 units (880 px) lower, and both end at the same
            // pixel row.
            float top = Margin + Label + (tallest - level.LevelLenght - 2f) * PixelsPerUnit;
            // Level coordinates (x from the middle, y up from the bottom) to the canvas.
            SKPoint At(float x, float y) => new(left + columnWidth / 2 + x * PixelsPerUnit, top + (level.LevelLenght - y) * PixelsPerUnit);

            // If there are more levels than names, ElementAtOrDefault yields null and only the
            // number is printed.
            canvas.DrawText($"{i + 1}  {names.ElementAtOrDefault(i)}", left, Margin + 16, SKTextAlign.Left, font, text);
            canvas.DrawText($"{level.LevelLenght:0} units, {level.GetTotalStars()} stars", left, Margin + 32, SKTextAlign.Left, small, text);
            var topLeft = At(-CourseHalfWidth, level.LevelLenght);
            var bottomRight = At(CourseHalfWidth, -2f);
            canvas.DrawRect(new SKRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y), field);
            canvas.DrawRect(new SKRect(topLeft.X - 4, topLeft.Y, topLeft.X, bottomRight.Y), wall);
            canvas.DrawRect(new SKRect(bottomRight.X, topLeft.Y, bottomRight.X + 4, bottomRight.Y), wall);

            foreach (var area in level.ObsticleAreas)
            {
                var c = At(area.Position.X, area.Position.Y);
                // A positive radius means a circle; otherwise RectShape holds half extents, so (3,
                // 1) is drawn 6 units wide and 2 high.
                if (area.Radius > 0) canvas.DrawCircle(c, area.Radius * PixelsPerUnit, areaLine);
                else canvas.DrawRect(SKRect.Create(c.X - area.RectShape.X * PixelsPerUnit, c.Y - area.RectShape.Y * PixelsPerUnit,
                    2 * area.RectShape.X * PixelsPerUnit, 2 * area.RectShape.Y * PixelsPerUnit), areaLine);
                // An area gets just its first sprite, at half a unit, as a sample of its contents;
                // the amount is written beside it.
                if (area.Sprite.Count > 0)
                    DrawSprite(canvas, Bitmap(bitmaps, art, area.Sprite[0].Name), c, 0.5f, 0.5f, 0f);
                canvas.DrawText($"x{area.Amount}", c.X + 6, c.Y - 6, SKTextAlign.Left, small, text);
            }
            foreach (var o in level.Obsticles)
            {
                var c = At(o.Position.X, o.Position.Y);
                // For the Sprite collider type the scale multiplies the sprite's size; for the
                // other types it is the size itself. XScale 2 on a sprite 1.5 units wide gives 3
                // units, otherwise 2.
                var size = o.ObsticleType == ManagerView.ObsticleColliderType.Sprite
                    ? new SKSize(o.XScale * o.Sprite.Size.X, o.YScale * o.Sprite.Size.Y)
                    : new SKSize(o.XScale, o.YScale);
                if (o.PullRadius > 0) canvas.DrawCircle(c, o.PullRadius * PixelsPerUnit, pullLine);
                // A path needs two points to make a segment. The last point is not joined back to
                // the first.
                if (o.MoveData is { Path.Count: > 1 } move)
                    for (int k = 1; k < move.Path.Count; k++)
                        canvas.DrawLine(At(move.Path[k - 1].X, move.Path[k - 1].Y), At(move.Path[k].X, move.Path[k].Y), pathLine);
                DrawSprite(canvas, Bitmap(bitmaps, art, o.Sprite.Name), c, size.Width, size.Height, o.ZRotation);
                // A spin time of 0 or 1 does not count as spinning here; any other value, or a
                // non-empty Rotation list, puts the turn sign at the obstacle's right edge.
                if (o.MoveData is { SecondsPerSpin: not 0f and not 1f } || o.MoveData is { Rotation.Count: > 0 })
                    canvas.DrawText("↻", c.X + size.Width * PixelsPerUnit / 2, c.Y, SKTextAlign.Left, small, text);
            }
            foreach (var enemy in level.Enemies)
                DrawSprite(canvas, Bitmap(bitmaps, art, "enemy_body"), At(enemy.Position.X, enemy.Position.Y), 1.2f, 1.2f, 0f);
            foreach (var item in level.Collectibles)
            {
                var size = item.Sprite.Size * item.Size;
                DrawSprite(canvas, Bitmap(bitmaps, art, item.Sprite.Name), At(item.Position.X, item.Position.Y), size.X, size.Y, 0f);
            }
            var star = Bitmap(bitmaps, art, "star");
            foreach (var chain in level.Splines)
            {
                var curve = chain.Curve;
                var from = At(curve.PointAt(0f).X, curve.PointAt(0f).Y);
                // The bound runs one step past the length so the line reaches the chain's end when
                // the length is no multiple of 0.1: for 0.25 the samples are 0.1, 0.2 and 0.3.
                for (float d = 0.1f; d < curve.Length + 0.1f; d += 0.1f)
                {
                    var to = At(curve.PointAt(d).X, curve.PointAt(d).Y);
                    canvas.DrawLine(from, to, chainLine);
                    from = to;
                }
                // Dividing by one less than the count puts stars on both ends: 5 stars on a length
                // of 8 sit at 0, 2, 4, 6 and 8. The check avoids dividing by zero for a single
                // star.
                float step = chain.NumStars > 1 ? curve.Length / (chain.NumStars - 1) : 0f;
                for (int k = 0; k < chain.NumStars; k++)
                {
                    // A lone star goes to the end of the chain, not its start. Min stops rounding
                    // from carrying the last star past the end.
                    var p = curve.PointAt(chain.NumStars == 1 ? curve.Length : MathF.Min(step * k, curve.Length));
                    DrawSprite(canvas, star, At(p.X, p.Y), 0.72f * level.StarScale, 0.72f * level.StarScale, 0f);
                }
            }
            // The marker sits on the level's top edge, in the middle when the level has no player
            // entry.
            var marker = At(level.Player?.X ?? 0f, level.LevelLenght);
            canvas.DrawCircle(marker, 6, start);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        foreach (var b in bitmaps.Values) b.Dispose();
        // Nothing else reads course after it is created; this call keeps it from being collected
        // while its levels are drawn.
        GC.KeepAlive(course);
        Console.WriteLine($"maps: {levels.Count} levels -> {path}");
    }

    static SKBitmap Bitmap(Dictionary<string, SKBitmap> cache, string art, string name)
    {
        if (!cache.TryGetValue(name, out var bitmap))
        {
            var file = Path.Combine(art, name + ".png");
            // A missing picture is cached as a 1 by 1 bitmap, so the sheet is still finished and
            // the disk is asked once per name. The cache owns what is returned, so callers must
            // not dispose it.
            cache[name] = bitmap = File.Exists(file) ? SKBitmap.Decode(file) : new SKBitmap(1, 1);
        }
        return bitmap;
    }

    /// <summary>Draws a picture centred on <paramref name="centre"/>, <paramref name="width"/> by
    /// <paramref name="height"/> units, turned <paramref name="degrees"/> counter-clockwise.</summary>
    static void DrawSprite(SKCanvas canvas, SKBitmap bitmap, SKPoint centre, float width, float height, float degrees)
    {
        canvas.Save();
        canvas.Translate(centre);
        // Skia turns clockwise for positive angles on a y-down canvas, hence the minus sign.
        // Moving to the centre first makes the picture turn about its own middle.
        canvas.RotateDegrees(-degrees);
        float w = width * PixelsPerUnit, h = height * PixelsPerUnit;
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, SKRect.Create(-w / 2, -h / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        // Undoes the move and turn; without it they would add up and shift everything drawn
        // afterwards.
        canvas.Restore();
    }
}
