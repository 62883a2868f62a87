namespace Astrofall.Sound;

// The player's effect settings, applied over the volumes each effect asks for.
public sealed partial class SoundsController
{
    /// <summary>Off stops and switches off the effect pool and the star channel; the volume scales all six.</summary>
    public void ApplyEffectSettings(bool on, float volume)
    {
        ChannelOnOff(false, on);
        m_collectItemsSource.Enabled = on;
        m_SFX_Source1.VolumeScale = volume;
        m_SFX_Source2.VolumeScale = volume;
        m_SFX_Source3.VolumeScale = volume;
        m_SFX_Source4.VolumeScale = volume;
        m_SFX_Source5.VolumeScale = volume;
        m_collectItemsSource.VolumeScale = volume;
    }
}
