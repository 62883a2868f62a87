using Astrofall.Engine;
using Astrofall.Engine.Physics;

namespace Astrofall.Game;

// One finger: a touch opens the umbrella, its sideways offset steers, lifting it closes the umbrella.
public sealed partial class GameController
{
    public void PointerDown()
    {
        // A paused game takes no touch; a hold that ended during the pause ends on resume.
        if (Scene.Paused) return;
        m_steerByKeys = false;
        if (m_endlessRunOver)
        {
            EndlessRunOverTapped();
            return;
        }
        if (m_gameState == GameStates.Active)
        {
            m_isDragging = true;
            m_startDragX = PointerWorldX();
            m_currAstroView!.OpenUmbrella();
            return;
        }
        if (m_gameState != GameStates.WaitForUserStart) return;

        // The first touch of a level starts play and already steers.
        m_gameState = GameStates.Active;
        if (UIController.Instance.InstructionsHolder.ActiveInHierarchy) UIController.Instance.HideInstructions();
        UIController.Instance.HideLevelStartHints();
        m_levelSummaryView.HideNow();
        m_isDragging = true;
        m_startDragX = PointerWorldX();
        var astro = m_currAstroView!;
        astro.Rigidbody2D.BodyType = BodyType.Dynamic;
        astro.EnableCollider();
        astro.OpenUmbrella();
    }

    /// <summary>Steering polls the pointer every frame instead.</summary>
    public void OnDrag() { }

    public void PointerUp()
    {
        if (Scene.Paused) return;
        m_isDragging = false;
        if (m_gameState == GameStates.Active) m_currAstroView!.CloseUmbrella();
    }

    // The offset is measured from where the touch began, so a finger held still keeps steering.
    private void DragStep()
    {
        if (!m_isDragging) return;
        float offset = m_steerByKeys ? m_keyOffset : PointerWorldX() - m_startDragX;
        if (MathF.Abs(offset) > STEER_NOTICED) m_steeredThisLevel = true;
        m_currAstroView!.Dragging(offset);
    }

    private float PointerWorldX()
    {
        var p = Input.PointerPosition;
        return Scene.MainCamera!.ScreenToWorldPoint(new System.Numerics.Vector3(p.X, p.Y, 0f)).X;
    }
}
