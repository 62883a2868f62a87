using System.Globalization;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Settings;

namespace Astrofall.Menus;

/// <summary>The level select: one tile per level (a page of tiles at a time; the arrows beside
/// Back turn pages when the course is longer than a page), the opened ones (up to the highest reached)
/// with their best star rating and best score and a press to start there, the others dimmed under
/// a lock; a press on one of those shakes it and names the level whose pass opens it. The stars
/// earned over all the levels show under the title.</summary>
public sealed class LevelSelectView : Component
{
    /// <summary>One level's tile; <paramref name="Stars"/> are its three rating stars, left to right.</summary>
    internal sealed record Tile(Button Button, Image Picture, SceneObject Lock, Text Number, LocalizedText Best, Image[] Stars);

    private const float SHAKE_TIME = 0.4f, SHAKE_WIDTH = 18f, SHAKE_RATE = 7f;
    private const float NOTE_TIME = 2.2f, NOTE_FADE = 0.4f;

    private Tile[] m_tiles = [];
    private Vector2[] m_homes = [];
    private Sprite m_open = null!, m_locked = null!, m_starOn = null!, m_starOff = null!;
    private Text m_total = null!;
    private LocalizedText m_note = null!;
    private CanvasGroup m_noteGroup = null!;
    private StateController? m_progress;
    private int m_highest;
    private int m_levels;
    private int m_page;
    private Button? m_previousPage, m_nextPage;
    private Text? m_pageLabel;
    private int m_shaking = -1;
    private float m_shakeTime, m_noteTime = float.MaxValue;

    internal void Setup(Tile[] tiles, Sprite open, Sprite locked, Sprite starOn, Sprite starOff, Text total, LocalizedText lockedNote, CanvasGroup noteGroup)
    {
        m_tiles = tiles;
        m_homes = new Vector2[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) m_homes[i] = tiles[i].Button.GetComponent<RectTransform>()!.AnchoredPosition;
        m_open = open;
        m_locked = locked;
        m_starOn = starOn;
        m_starOff = starOff;
        m_total = total;
        m_note = lockedNote;
        m_noteGroup = noteGroup;
        m_noteGroup.SceneObject.SetActive(false);
    }

    internal void SetupPages(Button previous, Button next, Text label)
    {
        m_previousPage = previous;
        m_nextPage = next;
        m_pageLabel = label;
    }

    /// <summary>Tiles on a page.</summary>
    public int PageSize => m_tiles.Length;
    /// <summary>The page shown (0 is the first).</summary>
    public int Page => m_page;
    public int Pages => Math.Max(1, (m_levels + PageSize - 1) / Math.Max(1, PageSize));

    /// <summary>The level the tile at <paramref name="tile"/> of the page shows.</summary>
    public int LevelOfTile(int tile) => m_page * PageSize + tile;

    /// <summary>Shows the page <paramref name="step"/> pages on (held to the pages there are).</summary>
    public void TurnPage(int step)
    {
        int page = Math.Clamp(m_page + step, 0, Pages - 1);
        if (page == m_page) return;
        m_page = page;
        StopShake();
        Draw();
    }

    /// <summary>The stars earned over every level, as the line under the title shows them.</summary>
    public int EarnedStars { get; private set; }

    public void Refresh(StateController? progress)
    {
        m_progress = progress;
        StopShake();
        m_noteTime = float.MaxValue;
        m_noteGroup.SceneObject.SetActive(false);
        int levels = m_levels = ModelManager.Instance?.Levels.Count ?? 0;
        m_highest = progress?.HighestOpenLevel ?? 0;
        // Opened on the page of the furthest level reached.
        m_page = Math.Clamp(Math.Min(m_highest, levels - 1) / Math.Max(1, PageSize), 0, Pages - 1);
        Draw();
        EarnedStars = progress?.EarnedLevelStars(levels) ?? 0;
        m_total.Value = EarnedStars.ToString(CultureInfo.CurrentCulture) + " / "
            + (levels * StateController.MAX_LEVEL_STARS).ToString(CultureInfo.CurrentCulture);
    }

    private void Draw()
    {
        var progress = m_progress;
        for (int i = 0; i < m_tiles.Length; i++)
        {
            var tile = m_tiles[i];
            int level = LevelOfTile(i);
            tile.Button.SceneObject.SetActive(level < m_levels);
            tile.Number.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
            bool open = level <= m_highest;
            tile.Picture.Sprite = open ? m_open : m_locked;
            tile.Lock.SetActive(!open);
            tile.Number.Color = open ? Color.White : new Color(1f, 1f, 1f, 0.35f);
            int best = progress?.GetLevelHighScore(level) ?? 0;
            tile.Best.Transform.Parent!.SceneObject.SetActive(open && best > 0);
            if (open && best > 0) tile.Best.Argument = best.ToString(CultureInfo.CurrentCulture);
            int stars = progress?.GetLevelStars(level) ?? 0;
            for (int s = 0; s < tile.Stars.Length; s++)
            {
                tile.Stars[s].SceneObject.SetActive(open);
                tile.Stars[s].Sprite = s < stars ? m_starOn : m_starOff;
            }
        }
        bool pages = Pages > 1;
        if (m_previousPage != null)
        {
            m_previousPage.SceneObject.SetActive(pages);
            m_previousPage.Interactable = m_page > 0;
        }
        if (m_nextPage != null)
        {
            m_nextPage.SceneObject.SetActive(pages);
            m_nextPage.Interactable = m_page < Pages - 1;
        }
        if (m_pageLabel != null)
            m_pageLabel.Value = pages ? (m_page + 1).ToString(CultureInfo.CurrentCulture) + " / " + Pages.ToString(CultureInfo.CurrentCulture) : "";
    }

    /// <summary>A tile pressed: an open level starts, a locked one shakes and says what opens it.</summary>
    internal void Pressed(int level, Action<int> start)
    {
        if (level <= m_highest)
        {
            start(level);
            return;
        }
        StopShake();
        // With reduced motion the note alone tells it.
        if (!SettingsController.For(Scene).ReduceMotion)
        {
            m_shaking = level - m_page * PageSize;
            m_shakeTime = 0f;
        }
        // The level before it is the one to pass (shown counted from 1).
        m_note.Argument = level.ToString(CultureInfo.CurrentCulture);
        m_noteTime = 0f;
        m_noteGroup.Alpha = 1f;
        m_noteGroup.SceneObject.SetActive(true);
    }

    /// <summary>The level whose locked tile is shaking now, or -1.</summary>
    public int Shaking => m_shaking < 0 ? -1 : LevelOfTile(m_shaking);

    /// <summary>Whether the note naming what opens a locked level shows.</summary>
    public bool LockedNoteShown => m_noteGroup.SceneObject.ActiveSelf;

    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (m_shaking >= 0)
        {
            m_shakeTime += dt;
            if (m_shakeTime >= SHAKE_TIME) StopShake();
            else
            {
                float t = m_shakeTime / SHAKE_TIME;
                float x = SHAKE_WIDTH * (1f - t) * MathF.Sin(t * SHAKE_RATE * 2f * MathF.PI);
                m_tiles[m_shaking].Button.GetComponent<RectTransform>()!.AnchoredPosition = m_homes[m_shaking] + new Vector2(x, 0f);
            }
        }
        if (m_noteTime < float.MaxValue)
        {
            m_noteTime += dt;
            if (m_noteTime >= NOTE_TIME + NOTE_FADE)
            {
                m_noteTime = float.MaxValue;
                m_noteGroup.SceneObject.SetActive(false);
            }
            else m_noteGroup.Alpha = m_noteTime <= NOTE_TIME ? 1f : 1f - (m_noteTime - NOTE_TIME) / NOTE_FADE;
        }
    }

    private void StopShake()
    {
        if (m_shaking >= 0) m_tiles[m_shaking].Button.GetComponent<RectTransform>()!.AnchoredPosition = m_homes[m_shaking];
        m_shaking = -1;
    }
}
