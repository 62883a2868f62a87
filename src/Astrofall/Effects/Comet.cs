using System.Collections;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;
using Astrofall.Game;
using Astrofall.Sound;

namespace Astrofall.Effects;

/// <summary>
/// A reward flight: comets cloned from a template leave a start object one after another, fly
/// along a curve through a few screen points to a target (a coin counter) and land there with a
/// coin sound, while a counter counts the reward up. When the last one has landed and its trail
/// has had time to fade, the comet group is removed and the caller told. One component serves
/// one flight: the landing count is never reset.
/// </summary>
public sealed class Comet : Component
{
    public const float COMET_TRAIL_DELAY = 0.85f;
    private const float TEXT_UPDATE_RATE = 0.1f;

    private int m_num_comets;
    private int m_comet_reach_end_counter;
    private Action? m_comets_flight_done;
    private SceneObject? m_comet_group;

    public int NumComets => m_num_comets;
    public int CometReachEndCounter => m_comet_reach_end_counter;

    /// <summary>The flight without a scale pulse.</summary>
    public void FlyComets(SceneObject comet_group, Template cometPrefab, int num_objects, SceneObject start_object,
        SceneObject target_object, float initial_delay, float between_items_delay, float flight_time,
        BalanceCoinTextbox? text_object, int amount, object? animation_controller, Action? CometsFlightDone,
        Vector2[] path_points)
    {
        m_comet_group = comet_group;
        FlyComets(comet_group, cometPrefab, num_objects, start_object, target_object, initial_delay, between_items_delay,
            flight_time, text_object, amount, animation_controller, 1f, 0f, 0f, CometsFlightDone, path_points);
    }

    /// <summary>Starts a flight. <paramref name="path_points"/> are via points in half-canvas units
    /// from the screen's origin, (1, 1) being the centre of the screen.</summary>
    public void FlyComets(SceneObject comet_group, Template cometPrefab, int num_objects, SceneObject start_object,
        SceneObject target_object, float initial_delay, float between_items_delay, float flight_time,
        BalanceCoinTextbox? text_object, int amount, object? animation_controller, float comet_scale_factor,
        float comet_scale_timing, float comet_scale_delay, Action? CometsFlightDone, Vector2[] path_points)
    {
        m_comets_flight_done = CometsFlightDone;
        m_comet_group = comet_group;
        var end = target_object.Transform.Position;
        var start = start_object.Transform.Position;

        var manager = ManagerView.Instance;
        float width = manager.WidthPixel, height = manager.HeightPixel, canvasScale = manager.CanvasScale;
        var path = new List<Vector3>(path_points.Length + 2) { start };
        foreach (var p in path_points)
            path.Add(new Vector3(width * (canvasScale * p.X) * 0.5f, height * (canvasScale * p.Y) * 0.5f, 90f));
        path.Add(end);

        StartRoutine(StartAnim(cometPrefab, num_objects, path, initial_delay, between_items_delay, flight_time,
            text_object, amount, animation_controller, comet_scale_factor, comet_scale_timing, comet_scale_delay));
    }

    private IEnumerator StartAnim(Template cometPrefab, int num_objects, List<Vector3> path, float initial_delay,
        float between_items_delay, float flight_time, BalanceCoinTextbox? text_object, int amount,
        object? animation_controller, float comet_scale_factor, float comet_scale_timing, float comet_scale_delay)
    {
        m_num_comets = num_objects;
        yield return new WaitForSeconds(initial_delay);

        // Counting starts as the first comet lands and ends about as the last one does.
        if (text_object != null)
            StartRoutine(UpdateText(text_object, amount, between_items_delay * (num_objects - 1), flight_time));

        var between = new WaitForSeconds(between_items_delay);
        for (int i = 0; i < num_objects; i++)
        {
            var clone = Scene.Instantiate(cometPrefab, Transform);
            clone.Transform.LocalScale = Vector3.One;
            clone.Transform.Position = path[0];

            var values = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["anim"] = animation_controller,
                ["object"] = clone,
            };
            Tween.MoveAlongCurve(clone, path, flight_time)
                .SetEase(Ease.InSine)
                .OnComplete(() => CometReachedEnd(values));

            if (comet_scale_factor != 1f) Pulse(clone, comet_scale_factor, comet_scale_timing, comet_scale_delay);
            yield return between;
        }
    }

    private static void Pulse(SceneObject clone, float factor, float timing, float delay)
    {
        var head = clone.Transform.Find("Comet")?.SceneObject;
        if (head == null) return;
        float half = timing * 0.5f;
        Tween.ScaleLocal(head, new Vector3(factor, 1f, factor), half, Axes.XZ).SetEase(Ease.Linear).SetDelay(delay);
        Tween.ScaleLocal(head, Vector3.One, half, Axes.XZ).SetEase(Ease.OutExpo).SetDelay(delay + half);
    }

    private IEnumerator UpdateText(BalanceCoinTextbox text_object, int amount, float total_time, float initial_delay)
    {
        yield return new WaitForSeconds(initial_delay);
        int iterations = Math.Max(1, (int)MathF.Round(total_time / TEXT_UPDATE_RATE, MidpointRounding.ToEven));
        int perStep = amount / iterations;
        text_object.Amount += amount - iterations * perStep;
        var wait = new WaitForSeconds(TEXT_UPDATE_RATE);
        for (int i = 0; i < iterations; i++)
        {
            text_object.Amount += perStep;
            yield return wait;
        }
    }

    /// <summary>A comet has landed: its coin sound, its head gone (the trail stays to fade), and
    /// after the last one the group's removal.</summary>
    public void CometReachedEnd(Dictionary<string, object?> values)
    {
        var clone = (SceneObject)values["object"]!;
        SoundsController.Instance?.PlayCoinsBalance();
        if (clone.Transform.ChildCount > 0) clone.Transform.GetChild(0).SceneObject.SetActive(false);
        m_comet_reach_end_counter++;
        if (m_comet_reach_end_counter == m_num_comets) StartRoutine(FullHideComet());
    }

    private IEnumerator FullHideComet()
    {
        yield return new WaitForSeconds(COMET_TRAIL_DELAY);
        if (m_comet_group is { IsDestroyed: false }) Scene.Destroy(m_comet_group);
        m_comets_flight_done?.Invoke();
    }
}
