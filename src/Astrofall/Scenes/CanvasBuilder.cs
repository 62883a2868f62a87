using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

/// <summary>
/// Builds the screen-space canvas in code: the play surface, the game screen with its top panel
/// and HUD, the level summary, the player-select screen, the splash, and last the holder of
/// things that fly over the HUD. Everything is laid out on the 1080 x 1920 reference frame,
/// measured from the canvas centre, so the HUD holder's fixed flight targets land on the star
/// counter on every screen; backdrops cover whatever the screen adds around that frame.
/// </summary>
public sealed partial class CanvasBuilder
{
    private static readonly Color OUTLINE = new(0x24 / 255f, 0x1a / 255f, 0x3d / 255f, 0.9f);
    private static readonly Color GOLD = new(1f, 0.85f, 0.36f);
    private static readonly Vector2 SHADOW_OFFSET = new(0f, -5f);

    private readonly Scene m_scene;
    private readonly ContentCatalog m_art;
    private readonly Font m_bold;
    private readonly Font m_medium;

    private readonly Localization m_localization;
    private LevelSummaryView? m_summary;

    private CanvasBuilder(Scene scene, ContentCatalog content, Localization localization)
    {
        m_scene = scene;
        m_art = content;
        m_localization = localization;
        m_bold = content.GetFont("Quicksand-Bold");
        m_medium = content.GetFont("Quicksand-Medium");
    }

    /// <summary>Builds the canvas with every screen hidden; <see cref="UIController.Init"/> brings
    /// up the splash. The language keys switch <paramref name="localization"/>.</summary>
    public static CanvasParts Build(Scene scene, ContentCatalog content, Localization localization) =>
        new CanvasBuilder(scene, content, localization).Build();

    private CanvasParts Build()
    {
        var canvasObject = new SceneObject(m_scene, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1080f;
        canvas.ReferenceHeight = 1920f;
        canvas.MatchWidthOrHeight = 0f;
        canvas.DefaultFont = m_medium;
        var ui = canvasObject.AddComponent<UIController>();
        ui.Localization = m_localization;
        BeginMenus(ui, canvasObject);
        var root = canvasObject.Transform;

        var surfaceObject = new SceneObject(m_scene, "PlaySurface", root);
        surfaceObject.AddComponent<RectTransform>().StretchToParent();
        var surface = surfaceObject.AddComponent<PointerSurface>();

        BuildGameScreen(ui, root);
        var summary = BuildSummary(ui, root);
        m_summary = summary;
        m_flow.Summary = summary.SceneObject.GetComponent<CanvasGroup>();
        BuildPlayerSelect(ui, root);
        BuildSplash(ui, root);
        BuildMenus(root);

        // Rides with the top bar, so stars flying to the counter land on it on every screen.
        ui.DynamicHolder = TopFrame("DynamicHolder", root);
        ui.DynamicHolder.ReserveChildren(32); // eaten stars fly here, a few at a time
        summary.Localization = m_localization;

        ui.Toast = BuildToast(root);
        ui.MissionToast = BuildMissionToast(root);

        return new CanvasParts(ui, canvas, surface, summary, m_flow);
    }

    // ---------------------------------------------------------------- elements

    private RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(m_scene, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private RectTransform Screen(string name, Transform parent)
    {
        var o = new SceneObject(m_scene, name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>The 1080 x 1920 reference frame hung from the top edge of <paramref name="parent"/>:
    /// what is laid out in it keeps its distance from the top on screens of any height.</summary>
    private Transform TopFrame(string name, Transform parent)
    {
        var rect = Element(name, parent, Vector2.Zero, new Vector2(1080f, 1920f));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -960f);
        return rect.Transform;
    }

    /// <summary>A picture at its own size times <paramref name="scale"/>; it lets presses through
    /// unless it is a button, so the play surface below gets them.</summary>
    private Image Picture(string name, Transform parent, string sprite, Vector2 position, float scale = 1f)
    {
        var s = m_art.GetSprite(sprite);
        var rect = Element(name, parent, position, new Vector2(s.Region.Width, s.Region.Height) * scale);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = s;
        image.RaycastTarget = false;
        return image;
    }

    private Button PictureButton(string name, Transform parent, string sprite, Vector2 position, Action onClick, float scale = 1f)
    {
        var image = Picture(name, parent, sprite, position, scale);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A backdrop that covers the whole screen without stretching and stops presses.</summary>
    private void Backdrop(Transform parent, string sprite)
    {
        var image = Picture("Backdrop", parent, sprite, Vector2.Zero);
        image.RaycastTarget = true;
        var fit = image.SceneObject.AddComponent<CoverFit>();
        fit.NaturalSize = image.GetComponent<RectTransform>()!.SizeDelta;
        fit.Fit();
    }

    /// <summary>A <see cref="Label"/> that reads <paramref name="term"/> in the current language and
    /// follows every language switch.</summary>
    private Text LocalizedLabel(string name, Transform parent, Vector2 position, Vector2 size, Font font, float fontSize,
        string term, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var face = Label(name, parent, position, size, font, fontSize, "", align);
        var localized = face.SceneObject.AddComponent<LocalizedText>();
        localized.Term = term;
        localized.Localization = m_localization;
        face.Transform.Parent!.SceneObject.GetComponent<TextShadow>()!.Follow();
        return face;
    }

    /// <summary>The note that names a language just chosen: over everything, letting presses through.</summary>
    private ToastView BuildToast(Transform root)
    {
        // Above the title's logo, inside the reference frame that every screen shape shows whole.
        var panel = Picture("Toast", root, "ui_instructions_panel", new Vector2(0f, 855f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // Wide enough for a sentence (a pig bought, the stars still to eat), low enough to keep off the logo.
        var size = new Vector2(760f, 130f);
        panel.GetComponent<RectTransform>()!.SizeDelta = size;
        var text = Label("Text", panel.Transform, Vector2.Zero, size - new Vector2(50f, 0f), m_bold, 54f);
        var toast = panel.SceneObject.AddComponent<ToastView>();
        toast.Text = text;
        toast.Group = group;
        panel.SceneObject.SetActive(false);
        return toast;
    }

    /// <summary>White lettering over a dark copy a little lower; returns the lettering.</summary>
    private Text Label(string name, Transform parent, Vector2 position, Vector2 size, Font font, float fontSize,
        string value = "", HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var rect = Element(name, parent, position, size);
        var shadow = rect.SceneObject.AddComponent<Text>();
        shadow.Font = font;
        shadow.Color = OUTLINE;

        var faceObject = new SceneObject(m_scene, "Face", rect.Transform);
        var faceRect = faceObject.AddComponent<RectTransform>();
        faceRect.StretchToParent();
        faceRect.AnchoredPosition = -SHADOW_OFFSET;
        var face = faceObject.AddComponent<Text>();
        face.Font = font;
        face.FontSize = fontSize;
        face.HorizontalAlignment = align;
        face.Value = value;

        var follow = rect.SceneObject.AddComponent<TextShadow>();
        follow.Source = face;
        follow.Follow();
        return face;
    }
}
