using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Background;

// The star field: a few groups of stars in a screen-fixed layer 1080 x 1920 units high, moved
// against the camera after every frame. A group that has left the screen jumps to the other side
// and scatters its stars anew, so a handful of stars covers a course of any length.
public sealed partial class BGController
{
    /// <summary>The stars of one group, in the order they were made.</summary>
    public struct starsGroup
    {
        public List<BGBlinkElementView> bGBlinkElementViews;
    }

    public const float STAR_LAYER_HALF_WIDTH = 540f;
    public const float STAR_LAYER_HALF_HEIGHT = 960f;
    // Layer units per world unit of camera travel: 1920 layer units span the 10-unit-high screen,
    // so this scrolls the stars at about half the speed of the course.
    private const float STAR_SHIFT_PER_CAMERA_UNIT = 100f;
    // A group goes once even its lowest star is 200 units above the screen top...
    private const float RECYCLE_ABOVE = 2120f;
    // ...and comes back a screen height away from the screen centre.
    private const float REENTRY_DISTANCE = 1920f;
    private const float MIN_STAR_SIZE = 20f;
    private const float MAX_STAR_SIZE = 100f;

    private Transform[] m_starsBGs = new Transform[2];
    private readonly List<starsGroup> m_starsViews = new();
    private readonly int m_numStarsInBG = 5;
    private float m_prevCamY;

    public Transform[] StarsBGs { get => m_starsBGs; internal set => m_starsBGs = value; }
    public IReadOnlyList<starsGroup> StarsViews => m_starsViews;
    public int NumStarsInBG => m_numStarsInBG;
    public float PrevCamY => m_prevCamY;

    public void Init() => GenerateStarsBGElements();

    public void GenerateStarsBGElements()
    {
        var template = ManagerView.Instance.BgStar;
        for (int i = 0; i < m_starsBGs.Length; i++)
        {
            var views = new List<BGBlinkElementView>(m_numStarsInBG);
            for (int j = 0; j < m_numStarsInBG; j++)
            {
                var star = Scene.Instantiate(template, m_starsBGs[i]);
                star.Name = "BGStar" + j;
                var position = GetRandomPosition(true, 0f);
                float sizeFactor = GetRandomSize(MIN_STAR_SIZE, MAX_STAR_SIZE);
                var view = star.GetComponent<BGBlinkElementView>()!;
                view.SetParams(position, sizeFactor);
                views.Add(view);
            }
            m_starsViews.Add(new starsGroup { bGBlinkElementViews = views });
        }
    }

    protected override void LateUpdate()
    {
        float camY = Scene.MainCamera!.Transform.LocalPosition.Y;
        float shift = (m_prevCamY - camY) * STAR_SHIFT_PER_CAMERA_UNIT;
        for (int i = 0; i < m_starsBGs.Length; i++)
        {
            var group = m_starsBGs[i];
            group.LocalPosition = new Vector3(0f, group.LocalPosition.Y + shift, 0f);
        }
        // Placed absolutely, not wrapped: after a long jump of the camera the group still
        // lands one screen away.
        for (int i = 0; i < m_starsBGs.Length; i++)
        {
            var group = m_starsBGs[i];
            float y = group.LocalPosition.Y;
            if (y > RECYCLE_ABOVE)
            {
                group.LocalPosition = new Vector3(0f, -REENTRY_DISTANCE, 0f);
                MoveStarsToOtherPosition(i);
            }
            else if (y < -REENTRY_DISTANCE)
            {
                group.LocalPosition = new Vector3(0f, REENTRY_DISTANCE, 0f);
                MoveStarsToOtherPosition(i);
            }
        }
        m_prevCamY = camY;
    }

    /// <summary>A point of the star layer: anywhere on the screen, or (for an element that drifts
    /// in) just beyond the left edge, so that an item <paramref name="itemWidth"/> wide is out of sight.</summary>
    public Vector2 GetRandomPosition(bool insideScreen, float itemWidth)
    {
        float x = insideScreen
            ? Scene.Random.Range(-STAR_LAYER_HALF_WIDTH, STAR_LAYER_HALF_WIDTH)
            : -STAR_LAYER_HALF_WIDTH - itemWidth / 2f;
        float y = Scene.Random.Range(-STAR_LAYER_HALF_HEIGHT, STAR_LAYER_HALF_HEIGHT);
        return new Vector2(x, y);
    }

    public void MoveStarsToOtherPosition(int index)
    {
        // A group recycled before start-up has made the field holds no stars yet.
        if (index >= m_starsViews.Count) return;
        var stars = m_starsViews[index].bGBlinkElementViews;
        for (int j = 0; j < stars.Count; j++) stars[j].MoveToNewPosition(GetRandomPosition(true, 0f));
    }

    public float GetRandomSize(float min, float max) => Scene.Random.Range(min, max);

    /// <summary>A drift speed that suits <see cref="BGElementView"/>.</summary>
    public Vector2 GetRandomSpeed()
    {
        float x = Scene.Random.Range(ManagerView.MIN_BG_SPEED_X, ManagerView.MAX_BG_SPEED_X);
        float y = Scene.Random.Range(ManagerView.MIN_BG_SPEED_Y, ManagerView.MAX_BG_SPEED_Y);
        return new Vector2(x, y);
    }
}
