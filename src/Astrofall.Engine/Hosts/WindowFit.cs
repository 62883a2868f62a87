namespace Astrofall.Engine.Hosts;

/// <summary>The window size that fits a wished size inside the room a monitor leaves, keeping its shape.</summary>
public static class WindowFit
{
    // The library reports the monitor's whole size, not the room panels and title bars leave:
    // keep this share of it free for them.
    public const float WORK_AREA_SHARE = 0.9f;

    /// <summary>(<paramref name="width"/>, <paramref name="height"/>) shrunk as little as needed,
    /// aspect kept, to fit in the work area of a <paramref name="monitorWidth"/> x
    /// <paramref name="monitorHeight"/> monitor; unchanged when it fits or the monitor is unknown.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        float roomW = monitorWidth * WORK_AREA_SHARE, roomH = monitorHeight * WORK_AREA_SHARE;
        float scale = MathF.Min(1f, MathF.Min(roomW / width, roomH / height));
        if (scale >= 1f) return (width, height);
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
