using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Player;

/// <summary>
/// A smear behind a moving canvas image: a short chain of fading copies of a picture, each a
/// frame behind the one before it, the first closing on the image by a fraction each frame. The
/// lag is counted in frames, not seconds. The copies are made once, before the first frame, and
/// are drawn behind the image's siblings; switching the trail on and off only shows and hides them.
/// </summary>
public sealed class MotionTrail : Component
{
    private int m_num_trails = 3;
    private readonly List<SceneObject> m_trail = new();
    private readonly List<RectTransform> m_trail_rect = new();
    private Vector3 m_last_pos;
    private Vector3 m_last_scale;
    private Vector3 m_last_rot;
    private bool m_trail_active;
    private Template m_org_trail_obj = null!;
    private RectTransform? m_org_rect;
    private float m_start_alpha = 0.75f;
    private float m_end_alpha = 0.25f;
    private float m_lerp = 0.5f;

    public int NumTrails { get => m_num_trails; set => m_num_trails = value; }
    public IReadOnlyList<SceneObject> Trail => m_trail;
    public IReadOnlyList<RectTransform> TrailRect => m_trail_rect;
    public bool TrailActive => m_trail_active;
    public Template OrgTrailObj { get => m_org_trail_obj; set => m_org_trail_obj = value; }
    public RectTransform? OrgRect => m_org_rect;
    public float StartAlpha { get => m_start_alpha; set => m_start_alpha = value; }
    public float EndAlpha { get => m_end_alpha; set => m_end_alpha = value; }
    public float Lerp { get => m_lerp; set => m_lerp = value; }

    protected override void Start()
    {
        var parent = Transform.Parent;
        for (int i = 0; i < m_num_trails; i++)
        {
            var copy = Scene.Instantiate(m_org_trail_obj, parent);
            m_trail.Add(copy);
            // Each new copy goes first: copy 0 ends up above the later ones, all behind the image.
            copy.Transform.SetAsFirstSibling();
            var image = copy.GetComponent<Image>();
            if (image != null)
                image.Color = Color.White.WithAlpha(m_start_alpha - (m_start_alpha - m_end_alpha) / m_num_trails * i);
            var rect = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            m_trail_rect.Add(rect);
            CollapseOntoImage(rect.Transform);
            copy.SetActive(false);
        }
        m_org_rect = GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        int count = m_trail_rect.Count;
        if (!m_trail_active || count == 0) return;
        m_last_pos = Transform.LocalPosition;
        m_last_rot = new Vector3(0f, 0f, Transform.LocalRotation);
        m_last_scale = Transform.LocalScale;

        for (int i = count - 1; i >= 1; i--)
        {
            var copy = m_trail_rect[i].Transform;
            var ahead = m_trail_rect[i - 1].Transform;
            copy.LocalPosition = ahead.LocalPosition;
            copy.LocalRotation = ahead.LocalRotation;
            copy.LocalScale = ahead.LocalScale;
        }

        // Angles close as plain numbers, with no wrap at 360.
        var first = m_trail_rect[0].Transform;
        first.LocalPosition = Vector3.Lerp(first.LocalPosition, m_last_pos, m_lerp);
        first.LocalRotation = first.LocalRotation + (m_last_rot.Z - first.LocalRotation) * m_lerp;
        first.LocalScale = Vector3.Lerp(first.LocalScale, m_last_scale, m_lerp);
    }

    public void StartStopTrail(bool start_trail)
    {
        for (int i = 0; i < m_trail_rect.Count; i++)
        {
            if (start_trail) CollapseOntoImage(m_trail_rect[i].Transform);
            m_trail[i].SetActive(start_trail);
        }
        m_trail_active = start_trail;
    }

    private void CollapseOntoImage(Transform copy)
    {
        copy.LocalPosition = Transform.LocalPosition;
        copy.LocalRotation = Transform.LocalRotation;
        copy.LocalScale = Transform.LocalScale;
    }
}
