using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A developer panel showing the average frame rate, weighted by the time scale,
/// refreshed every <see cref="UpdateInterval"/> seconds.</summary>
public sealed class DevModePanel : Component
{
    private const string PREFIX = "FPS:  ";

    private float updateInterval = 0.5f;
    private float accum;
    private int frames;
    private float timeleft;
    private Text m_fps_text = null!;

    public float UpdateInterval { get => updateInterval; set => updateInterval = value; }
    public Text FpsText { get => m_fps_text; set => m_fps_text = value; }

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;

        ShowRate(accum / frames);
        timeleft = updateInterval;
        accum = 0f;
        frames = 0;
    }

    // Written as characters: a steady rate writes the same line again, which costs a comparison.
    private void ShowRate(float rate)
    {
        Span<char> line = stackalloc char[48];
        PREFIX.AsSpan().CopyTo(line);
        if (!rate.TryFormat(line[PREFIX.Length..], out int written, "F1", CultureInfo.CurrentCulture)) return;
        m_fps_text.SetText(line[..(PREFIX.Length + written)]);
    }
}
