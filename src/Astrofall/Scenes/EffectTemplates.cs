using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Objects;
using Astrofall.Engine.UI;
using Astrofall.Player;

namespace Astrofall.Scenes;

/// <summary>
/// The feedback widgets, ready for the HUD to place and call: the reward comet and the group that
/// flies it, the decorative comet, the progress and slot indicators and the frame-rate panel.
/// Canvas widgets are laid out in canvas units.
/// </summary>
public sealed class EffectTemplates
{
    private const int REWARD_TRAIL_COPIES = 4;

    private readonly ContentCatalog m_art;

    public EffectTemplates(ContentCatalog art)
    {
        m_art = art;
        var head = art.GetSprite("ui_comet");
        var ghost = new Template("CometGhost", root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(head.Region.Width, head.Region.Height) * 0.8f;
            root.AddComponent<Image>().Sprite = head;
        });
        RewardComet = new Template("RewardComet", root => BuildRewardComet(root, head, ghost));
        CometGroup = new Template("CometGroup", root =>
        {
            root.AddComponent<RectTransform>().StretchToParent();
            root.AddComponent<Comet>();
        });
        var streak = art.GetSprite("ui_comet_with_trail");
        DecorativeComet = new Template("DecorativeComet", root => BuildDecorativeComet(root, streak));
    }

    /// <summary>One comet of a reward flight: its first child, "Comet", is the head that lands
    /// (and pulses); a motion trail of fainter heads follows it from the start.</summary>
    public Template RewardComet { get; }

    /// <summary>A full-screen group carrying the <see cref="Comet"/> that flies the comets; the flight removes it.</summary>
    public Template CometGroup { get; }

    /// <summary>A world-space comet that streaks across the view now and then by itself.</summary>
    public Template DecorativeComet { get; }

    private static void BuildRewardComet(SceneObject root, Sprite head, Template ghost)
    {
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(head.Region.Width, head.Region.Height);
        var headObject = new SceneObject(root.Scene, "Comet", root.Transform);
        headObject.AddComponent<RectTransform>().SizeDelta = new Vector2(head.Region.Width, head.Region.Height);
        var image = headObject.AddComponent<Image>();
        image.Sprite = head;
        image.RaycastTarget = false;
        var trail = root.AddComponent<MotionTrail>();
        trail.NumTrails = REWARD_TRAIL_COPIES;
        trail.OrgTrailObj = ghost;
        trail.StartAlpha = 0.6f;
        trail.EndAlpha = 0.1f;
        trail.Lerp = 0.6f;
        root.AddComponent<MotionTrailAutoStart>();
    }

    private static void BuildDecorativeComet(SceneObject root, Sprite streak)
    {
        root.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = streak;
        picture.FlipX = true; // drawn flying right, it streaks to the left
        picture.SortingLayer = SortingLayers.StarField;
        picture.SortingOrder = 10;
        var trail = root.AddComponent<TrailRenderer>();
        trail.WidthStart = 0.12f;
        trail.Lifetime = 0.35f;
        trail.ColorStart = new Color(1f, 0.92f, 0.7f, 0.7f);
        trail.SortingLayer = SortingLayers.StarField;
        trail.SortingOrder = 9;
        trail.Emitting = false;
        root.AddComponent<CometView>();
    }

    /// <summary>A hidden progress indicator under <paramref name="parent"/>: a dot on a vertical
    /// track of <see cref="ProgressIndicationView.TOTAL_HEIGHT"/> centred on its origin.</summary>
    public ProgressIndicationView BuildProgressIndicator(Transform parent, Vector2 position)
    {
        var bar = m_art.GetSprite("ui_progress_bar");
        var dot = m_art.GetSprite("ui_progress_dot");
        var root = Element("ProgressIndication", parent, position, new Vector2(dot.Region.Width, ProgressIndicationView.TOTAL_HEIGHT));
        var track = Element("Track", root.Transform, Vector2.Zero, new Vector2(ProgressIndicationView.TOTAL_HEIGHT, bar.Region.Height));
        track.Transform.LocalRotation = 90f; // the bar is drawn lying down
        Picture(track.SceneObject, bar);
        var marker = Element("Indication", root.Transform, Vector2.Zero, new Vector2(dot.Region.Width, dot.Region.Height));
        Picture(marker.SceneObject, dot);
        var view = root.SceneObject.AddComponent<ProgressIndicationView>();
        view.Indication = marker;
        root.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>A hidden slot indicator under <paramref name="parent"/> that fills from the bottom.</summary>
    public SlotIndicationView BuildSlotIndicator(Transform parent, Vector2 position, float scale = 1f)
    {
        var empty = m_art.GetSprite("ui_slot_empty");
        var full = m_art.GetSprite("ui_slot_full");
        var size = new Vector2(empty.Region.Width, empty.Region.Height) * scale;
        var root = Element("SlotIndication", parent, position, size);
        var background = Picture(Element("IndicationBG", root.Transform, Vector2.Zero, size).SceneObject, empty);
        var fill = Picture(Element("IndicationFill", root.Transform, Vector2.Zero, size).SceneObject, full);
        fill.FillMethod = FillMethod.Vertical;
        var view = root.SceneObject.AddComponent<SlotIndicationView>();
        view.IndicationBG = background;
        view.IndicationFill = fill;
        view.HideSlotIndication();
        return view;
    }

    /// <summary>The frame-rate panel in the bottom left corner of <paramref name="canvasRoot"/>,
    /// clear of the top bar's level label, hidden until F1 is pressed.</summary>
    public DevModePanel BuildDevModePanel(Transform canvasRoot, Font font)
    {
        var holder = new SceneObject(canvasRoot.SceneObject.Scene, "DevModeHolder", canvasRoot);
        holder.AddComponent<RectTransform>().StretchToParent();
        var rect = Element("DevModePanel", holder.Transform, Vector2.Zero, new Vector2(360f, 70f));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(20f, 20f);
        var backing = rect.SceneObject.AddComponent<Image>();
        backing.Color = new Color(0f, 0f, 0f, 0.55f);
        backing.RaycastTarget = false;

        var label = Element("FpsText", rect.Transform, Vector2.Zero, Vector2.Zero);
        label.StretchToParent();
        var text = label.SceneObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 44f;
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.Color = new Color(0.6f, 1f, 0.6f);

        var panel = rect.SceneObject.AddComponent<DevModePanel>();
        panel.FpsText = text;
        holder.AddComponent<DevModePanelKey>().Panel = rect.SceneObject;
        rect.SceneObject.SetActive(false);
        return panel;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.SceneObject.Scene, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Picture(SceneObject o, Sprite sprite)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
