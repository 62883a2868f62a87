using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Menus;

/// <summary>The level select: one tile per level, the opened ones (up to the highest reached)
/// with their best score and a press to start there, the others dimmed under a lock.</summary>
public sealed class LevelSelectView : Component
{
    /// <summary>One level's tile.</summary>
    internal sealed record Tile(Button Button, Image Picture, SceneObject Lock, Text Number, LocalizedText Best);

    private Tile[] m_tiles = [];
    private Sprite m_open = null!, m_locked = null!;

    internal void Setup(Tile[] tiles, Sprite open, Sprite locked)
    {
        m_tiles = tiles;
        m_open = open;
        m_locked = locked;
    }

    public void Refresh(StateController? progress)
    {
        int levels = ModelManager.Instance?.Levels.Count ?? 0;
        int highest = progress?.HighestOpenLevel ?? 0;
        for (int i = 0; i < m_tiles.Length; i++)
        {
            var tile = m_tiles[i];
            tile.Button.SceneObject.SetActive(i < levels);
            bool open = i <= highest;
            tile.Button.Interactable = open;
            tile.Picture.Sprite = open ? m_open : m_locked;
            tile.Lock.SetActive(!open);
            tile.Number.Color = open ? Color.White : new Color(1f, 1f, 1f, 0.35f);
            int best = progress?.GetLevelHighScore(i) ?? 0;
            tile.Best.Transform.Parent!.SceneObject.SetActive(open && best > 0);
            if (open && best > 0) tile.Best.Argument = best.ToString(CultureInfo.CurrentCulture);
        }
    }
}
