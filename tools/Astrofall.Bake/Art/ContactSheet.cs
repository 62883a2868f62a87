/*
 * Lays PNGs already baked into content/art onto one canvas, so the art has to be baked first for
 * the sheet to be current. Write sizes the canvas, fills the grid, then adds a row per variant
 * with a tile per umbrella state, and encodes the result. For each of those tiles DrawAstro turns
 * the layout's parts into file names and positions and paints them back to front. Both routes end
 * in DrawBitmap. The canvas size is fixed before anything is drawn, so new rows or labels must
 * also be counted in the height.
 */
using SkiaSharp;

namespace Astrofall.Bake;

/// <summary>
/// One review picture of all baked art: every PNG on a dark tile with its name and size, then a
/// row per astro variant assembled from content/art/astro_layout.json with each umbrella state,
/// so a wrong pivot or offset shows at a glance.
/// </summary>
static class ContactSheet
{
    const int Columns = 8;
    const int Cell = 240;
    const int Label = 34;
    const int Margin = 16;
    const int AssemblyHeight = 360;
    /// <summary>
    /// These words become parts of file names in DrawAstro, such as astro_pink_head_normal.png, so
    /// their spelling must match the files.
    /// </summary>
    static readonly string[] Variants = ["pink", "tan", "spotted"];
    /// <summary>
    /// Order matters: Write picks the hit face by index 2 and 5, and DrawAstro picks the closed
    /// pivot when the name contains "closed".
    /// </summary>
    static readonly string[] UmbrellaStates =
        ["umbrella_open_intact", "umbrella_open_torn", "umbrella_open_shredded",
         "umbrella_closed_intact", "umbrella_closed_torn", "umbrella_closed_shredded"];

    public static void Write(string root, string path)
    {
        string artDir = Path.Combine(root, "content", "art");
        // Takes the top folder only, which leaves src out. The ordinal sort is needed because
        // GetFiles promises no order.
        string[] pngs = Directory.GetFiles(artDir, "*.png").Order(StringComparer.Ordinal).ToArray();
        // Rounds up so a part-filled last row still gets its height: 17 pictures give (17 + 7) / 8
        // = 3 rows.
        int rows = (pngs.Length + Columns - 1) / Columns;
        int width = Margin + Columns * (Cell + Margin);
        int gridHeight = Margin + rows * (Cell + Label + Margin);
        int height = gridHeight + Variants.Length * (AssemblyHeight + Label + Margin) + Margin;

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x14, 0x12, 0x26));
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 13);
        using var text = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xee), IsAntialias = true };
        using var tile = new SKPaint { Color = new SKColor(0x2a, 0x26, 0x48) };

        for (int i = 0; i < pngs.Length; i++)
        {
            // The remainder picks the column and the whole division picks the row: picture 9 goes
            // to column 1, row 1, at x = 16 + 256 = 272 and y = 16 + 290 = 306.
            float x = Margin + i % Columns * (Cell + Margin);
            float y = Margin + i / Columns * (Cell + Label + Margin);
            canvas.DrawRect(x, y, Cell, Cell, tile);
            using SKBitmap bitmap = SKBitmap.Decode(pngs[i]);
            // Small pictures stay at 1:1 so their real size shows; big ones shrink to fit.
            float scale = Math.Min(1f, Math.Min((float)Cell / bitmap.Width, (float)Cell / bitmap.Height));
            // Pictures under 20 px on either side are enlarged to 90% of the tile on their tighter
            // side, replacing the 1:1 scale: 10 x 10 becomes 216 x 216. The label still gives the
            // real size.
            if (bitmap.Width < 20 || bitmap.Height < 20)
                scale = Math.Min((float)Cell / bitmap.Width, (float)Cell / bitmap.Height) * 0.9f;
            float w = bitmap.Width * scale, h = bitmap.Height * scale;
            DrawBitmap(canvas, bitmap, SKRect.Create(x + (Cell - w) / 2, y + (Cell - h) / 2, w, h));
            string name = Path.GetFileNameWithoutExtension(pngs[i]);
            canvas.DrawText(name, x, y + Cell + 15, SKTextAlign.Left, font, text);
            canvas.DrawText($"{bitmap.Width} x {bitmap.Height}", x, y + Cell + 31, SKTextAlign.Left, font, text);
        }

        var layout = AstroLayout.Load(Path.Combine(artDir, "astro_layout.json"));
        for (int v = 0; v < Variants.Length; v++)
        {
            float y = gridHeight + v * (AssemblyHeight + Label + Margin);
            for (int s = 0; s < UmbrellaStates.Length; s++)
            {
                // Six tiles share the width inside the outer margins: 2032 / 6 puts them about 338
                // px apart, and cellW gives up 16 px of that as the gap.
                float x = Margin + s * (width - 2 * Margin) / UmbrellaStates.Length;
                float cellW = (width - 2 * Margin) / (float)UmbrellaStates.Length - Margin;
                canvas.DrawRect(x, y, cellW, AssemblyHeight, tile);
                var origin = new SKPoint(x + cellW / 2, y + AssemblyHeight * 0.72f);
                DrawAstro(canvas, artDir, layout, Variants[v], UmbrellaStates[s], origin, s == 2 || s == 5);
                canvas.DrawText($"{Variants[v]} + {UmbrellaStates[s]}{(s == 2 || s == 5 ? " (hit face)" : "")}",
                    x, y + AssemblyHeight + 18, SKTextAlign.Left, font, text);
            }
        }

        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        Console.WriteLine($"sheet: {pngs.Length} pictures -> {path}");
    }

    static void DrawAstro(SKCanvas canvas, string artDir, AstroLayout layout, string variant,
        string umbrella, SKPoint origin, bool hitFace)
    {
        const float pixelsPerUnit = 100;
        bool closed = umbrella.Contains("closed");
        var parts = new List<(int Order, string File, SKPoint Pivot, SKPoint At)>();
        foreach (AstroLayout.Part part in layout.Parts)
        {
            // World offsets are y-up; the canvas is y-down.
            SKPoint at = origin + new SKPoint(part.Offset[0] * pixelsPerUnit, -part.Offset[1] * pixelsPerUnit);
            // A part held by the hand has its offset measured from the hand, so the hand's own
            // offset is added. Only this one level of nesting is resolved, and a layout without a
            // "hand" part makes First throw.
            if (part.Parent == "hand")
            {
                AstroLayout.Part hand = layout.Parts.First(p => p.Name == "hand");
                at += new SKPoint(hand.Offset[0] * pixelsPerUnit, -hand.Offset[1] * pixelsPerUnit);
            }
            string file = part.Name switch
            {
                "umbrella" => $"astro_{variant}_{umbrella}.png",
                "head" => $"astro_{variant}_head_{(hitFace ? "hit" : "normal")}.png",
                _ => $"astro_{variant}_{part.Name}.png",
            };
            int[] pivot = closed && part.PivotClosed != null ? part.PivotClosed : part.Pivot;
            parts.Add((part.Order, file, new SKPoint(pivot[0], pivot[1]), at));
        }
        // Lower orders are painted first and end up behind. OrderBy is stable, so equal orders
        // keep the layout's sequence.
        foreach (var (_, file, pivot, at) in parts.OrderBy(p => p.Order))
        {
            // A part without a picture for this variant or state is left out and the rest is still
            // drawn.
            string full = Path.Combine(artDir, file);
            if (!File.Exists(full))
                continue;
            using SKBitmap bitmap = SKBitmap.Decode(full);
            // The pivot is a pixel inside the picture; subtracting it places that pixel exactly on
            // the attachment point.
            DrawBitmap(canvas, bitmap, SKRect.Create(at.X - pivot.X, at.Y - pivot.Y, bitmap.Width, bitmap.Height));
        }
    }

    static void DrawBitmap(SKCanvas canvas, SKBitmap bitmap, SKRect dest)
    {
        using SKImage image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }
}
