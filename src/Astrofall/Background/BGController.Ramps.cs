using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;

namespace Astrofall.Background;

// The colour ramps: each level's ramp sprite covers the level, 10 units below it and 2.5 above;
// at a level change the old ramp stays on the aux sprite and the transition sprite blends the old
// ramp's last colour into the new ramp's first across the gap.
public sealed partial class BGController
{
    private const float RAMP_WIDTH = 5.7f;
    private const float TRANSITION_HEIGHT = 7.5f;
    private const float TOP_OFFSET = 5f;
    // Enough to fill the tallest phone above a level waiting at its top.
    private const float SKY_HEIGHT = 30f;

    public void SetStartRampAsset(Sprite rampAsset, RampAsset ramp, float Height, float extraOffset)
    {
        m_startRamp = ramp;
        m_startBG.Sprite = rampAsset;
        m_startBG.Size = new Vector2(RAMP_WIDTH, Height);
        m_startBG.Transform.LocalPosition = new Vector3(0f, extraOffset, 0f);
        CoverAbove(ramp, extraOffset + Height);
    }

    // The start ramp ends 2.5 units above the level; a tall phone shows more than that above a level
    // waiting at its top, which would be bare. Behind every ramp, so it shows only where none is.
    private void CoverAbove(RampAsset ramp, float top)
    {
        if (m_skyBG == null) return;
        var keys = ramp.gradient.ColorKeys;
        var colour = keys.Count > 0 ? keys[0].Color : Color.Black;
        var material = m_skyBG.Material!;
        material.SetColor(Material.TopLeftColor, colour);
        material.SetColor(Material.TopRightColor, colour);
        material.SetColor(Material.BottomLeftColor, colour);
        material.SetColor(Material.BottomRightColor, colour);
        m_skyBG.Size = new Vector2(RAMP_WIDTH, SKY_HEIGHT);
        m_skyBG.Transform.LocalPosition = new Vector3(0f, top + SKY_HEIGHT / 2f, 0f);
        m_skyBG.SceneObject.SetActive(true);
    }

    /// <summary>Keeps the level just passed drawn where it was while the course moves on.</summary>
    public void SetAuxTranstion()
    {
        m_auxStartBG.Sprite = m_startBG.Sprite;
        m_auxStartBG.Size = m_startBG.Size;
        m_auxStartBG.Transform.LocalPosition = m_startBG.Transform.LocalPosition;
        m_auxStartBG.SceneObject.SetActive(true);
    }

    /// <summary>Called before the new level's start sprite is laid, so <c>m_startRamp</c> is still
    /// the ramp of the level just passed: its last colour tops the blend.</summary>
    public void SetTransitionBG(RampAsset newRamp, Vector3 newPosition)
    {
        m_transitionBG.SceneObject.SetActive(true);
        m_transitionBG.Size = new Vector2(RAMP_WIDTH, TRANSITION_HEIGHT);
        m_transitionBG.Transform.LocalPosition = newPosition;
        var newKeys = newRamp.gradient.ColorKeys;
        var previousKeys = m_startRamp.gradient.ColorKeys;
        var top = previousKeys[^1].Color;
        var bottom = newKeys[0].Color;
        m_auxMaterial.SetColor(Material.TopLeftColor, top);
        m_auxMaterial.SetColor(Material.TopRightColor, top);
        m_auxMaterial.SetColor(Material.BottomLeftColor, bottom);
        m_auxMaterial.SetColor(Material.BottomRightColor, bottom);
        m_transitionBG.Material = m_auxMaterial;
    }

    public void SetTopRampAsset(Sprite rampAsset, RampAsset ramp, float Height, float extraOffset)
    {
        m_auxStartBG.SceneObject.SetActive(false);
        m_startRamp = ramp;
        m_topBG.Sprite = rampAsset;
        m_topBG.Size = new Vector2(RAMP_WIDTH, 2f * Height);
        m_topBG.Transform.LocalPosition = new Vector3(0f, 3f * Height - TOP_OFFSET + extraOffset, 0f);
    }

    /// <summary>A level started afresh (not reached from the one above): its own ramp also goes
    /// above it, and the blend from a level passed earlier is put away, so no seam shows.</summary>
    public void LayFreshRamps(Sprite rampAsset, RampAsset ramp, float Height, float extraOffset)
    {
        m_transitionBG.SceneObject.SetActive(false);
        SetTopRampAsset(rampAsset, ramp, Height, extraOffset);
    }

    public void SetAllRampAsset(Sprite rampAsset, float Height, RampAsset ramp)
    {
        m_startRamp = ramp;
        m_topBG.SceneObject.SetActive(true);
        m_startBG.SceneObject.SetActive(true);
        m_topBG.Sprite = rampAsset;
        m_startBG.Sprite = rampAsset;
        m_startBG.Size = new Vector2(RAMP_WIDTH, Height);
        m_topBG.Size = new Vector2(RAMP_WIDTH, 2f * Height);
        m_topBG.Transform.LocalPosition = new Vector3(0f, 3f * Height - TOP_OFFSET, 0f);
    }

    /// <summary>Moves the ramps up by <paramref name="up"/> level units with the rest of the course;
    /// the camera moves <paramref name="cameraWorld"/> with it, which the star field must not see as travel.</summary>
    public void ShiftCourse(float up, Vector2 cameraWorld)
    {
        var local = new Vector3(0f, up, 0f);
        m_startBG.Transform.LocalPosition += local;
        m_topBG.Transform.LocalPosition += local;
        m_auxStartBG.Transform.LocalPosition += local;
        m_transitionBG.Transform.LocalPosition += local;
        m_prevCamY += cameraWorld.Y;
    }

    public float GetTopBGPos() => m_topBG.Transform.LocalPosition.Y;

    public void SetStartBGToTopPos(float pos) => m_startBG.Transform.LocalPosition = new Vector3(0f, pos, 0f);
}
