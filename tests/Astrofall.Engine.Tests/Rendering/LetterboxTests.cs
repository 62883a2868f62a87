using System.Numerics;
using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Tests.Rendering;

public class LetterboxTests
{
    public static TheoryData<float, float, float, float, bool, Vector2> Points => new()
    {
        // window size, window point, inside the picture, screen point (1080 x 1920, y up)
        { 540, 960, 0, 0, true, new Vector2(0, 1920) },
        { 540, 960, 270, 480, true, new Vector2(540, 960) },
        { 540, 960, 540, 960, false, new Vector2(1080, 0) },
        // a wide window: 0.5 scale, bars of 330 px either side
        { 1200, 960, 330, 960 - 1, true, new Vector2(0, 2) },
        { 1200, 960, 100, 480, false, new Vector2(0, 960) },
        { 1200, 960, 1000, 480, false, new Vector2(1080, 960) },
        // a tall window: 0.25 scale, bars of 240 px top and bottom
        { 270, 960, 135, 240, true, new Vector2(540, 1920) },
        { 270, 960, 135, 100, false, new Vector2(540, 1920) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Window_points_map_into_the_centred_scaled_screen(float windowW, float windowH, float x, float y, bool inside, Vector2 expected)
    {
        var box = new Letterbox(windowW, windowH, 1080, 1920);
        Assert.Equal(inside, box.TryMapToScreen(new Vector2(x, y), out var screen));
        Assert.True(Vector2.Distance(expected, screen) < 1e-2f, $"expected {expected}, got {screen}");
    }
}
