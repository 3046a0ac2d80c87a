using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Flashlight;

/// Copies a light's on state and its dimming (as a share of its first intensity) onto its own light.
public class FlashlightMimic : Behaviour
{
    /// The light to copy.
    public Light? flashLight;
    float initialFlashlightIntensity, initialIntensity;
    Light? m_light;

    protected override void OnStart()
    {
        if (flashLight == null) return;
        m_light = Get<Light>();
        if (m_light == null) return;
        m_light!.Enabled = false;
        initialIntensity = m_light.Intensity;
        initialFlashlightIntensity = flashLight!.Intensity;
    }

    protected override void OnFrame()
    {
        if (m_light == null || flashLight == null) return;
        // A source that starts dark would divide by 0: it then lends its on state only.
        float share = initialFlashlightIntensity > 0 ? flashLight!.Intensity / initialFlashlightIntensity : 1;
        m_light!.Intensity = initialIntensity * share;
        m_light.Enabled = flashLight!.IsActiveAndEnabled;
    }
}
