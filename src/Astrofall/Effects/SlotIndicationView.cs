/*
 * Switches a fill image and its background on and off as a pair, so that one call both reveals the
 * indication and sets its amount.
 */
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A fill image over a background image, showing a fraction from 0 to 1.</summary>
public sealed class SlotIndicationView : Component
{
    private Image m_indicationFill = null!;
    private Image m_indicationBG = null!;

    public Image IndicationFill { get => m_indicationFill; set => m_indicationFill = value; }
    public Image IndicationBG { get => m_indicationBG; set => m_indicationBG = value; }

    public void SetIndication(float amount)
    {
        m_indicationFill.SceneObject.SetActive(true);
        m_indicationBG.SceneObject.SetActive(true);
        // The amount goes on as given, with no clamp here: the caller supplies 0 to 1.
        m_indicationFill.FillAmount = amount;
    }

    public void HideSlotIndication()
    {
        m_indicationFill.SceneObject.SetActive(false);
        m_indicationBG.SceneObject.SetActive(false);
    }
}
