using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Game;

/// <summary>
/// Writes one CSV line per drawn frame (<c>--frame-log FILE</c>): the frame's number, the time
/// since the previous frame, the host's work on it, the astro as drawn in screen pixels (origin
/// top-left, y down, as on the screen; empty while there is no astro), the camera's drawn height in
/// world units and the game state's name. It is how smoothness is measured in the real window, so
/// a line costs no allocation: it is formatted into one buffer and written through the stream's own.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,dt_ms,work_ms,astro_x,astro_y,camera_y,state";

    private static readonly string[] s_stateNames = BuildStateNames();

    private readonly StreamWriter m_writer;
    private readonly Scene m_scene;
    private readonly GameController m_game;
    private readonly char[] m_line = new char[160];

    public FrameLog(string path, Scene scene, GameController game)
    {
        m_scene = scene;
        m_game = game;
        m_writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), new System.Text.UTF8Encoding(false), 1 << 16);
        m_writer.Write(Header);
        m_writer.Write('\n');
    }

    private static string[] BuildStateNames()
    {
        var values = Enum.GetValues<GameStates>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var names = new string[max + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    /// <summary>Adds the line of the frame just shown.</summary>
    public void Write(FrameTiming timing)
    {
        Span<char> line = m_line;
        int n = 0;
        Append(line, ref n, timing.Frame);
        line[n++] = ',';
        Append(line, ref n, timing.IntervalMs, "0.000");
        line[n++] = ',';
        Append(line, ref n, timing.WorkMs, "0.000");
        line[n++] = ',';
        var camera = WorldRenderer.Of(m_scene).MainCamera;
        var astro = m_game.CurrAstro;
        if (camera != null && astro != null && !astro.SceneObject.IsDestroyed)
        {
            var view = WorldView.Of(camera, m_scene.Screen.Width, m_scene.Screen.Height);
            var p = astro.Transform.DrawPosition;
            var onScreen = view.ToTarget(new System.Numerics.Vector2(p.X, p.Y));
            Append(line, ref n, onScreen.X, "0.00");
            line[n++] = ',';
            Append(line, ref n, onScreen.Y, "0.00");
        }
        else line[n++] = ',';
        line[n++] = ',';
        if (camera != null) Append(line, ref n, camera.Transform.DrawPosition.Y, "0.0000");
        line[n++] = ',';
        int state = (int)m_game.GameState;
        string name = (uint)state < (uint)s_stateNames.Length ? s_stateNames[state] ?? "" : "";
        name.AsSpan().CopyTo(line[n..]);
        n += name.Length;
        line[n++] = '\n';
        if (m_off) return;
        try
        {
            m_writer.Write(line[..n]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(e);
        }
    }

    private bool m_off;

    // A full disk ends the frame log, with one line, not the run.
    private void TurnOff(Exception why)
    {
        m_off = true;
        m_scene.Log.Warning($"frame log: stopped ({Engine.Storage.SafeFile.Why(why)}); the run goes on without it");
    }

    private static void Append(Span<char> line, ref int n, int value)
    {
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> line, ref int n, double value, string format)
    {
        if (!double.IsFinite(value)) value = 0;
        value.TryFormat(line[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose()
    {
        try
        {
            m_writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_off) TurnOff(e);
        }
    }
}
