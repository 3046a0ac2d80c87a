using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The flash at a firearm's muzzle: a tinted quad and, when there is one, a light. Each shot shows it at half
/// strength with a random roll, and it fades out by itself in game time (about 0.11 s with the default speed).
/// The flash object is reused for every shot.
public class MuzzleFlash : Behaviour
{
    const string TintColor = "_TintColor";

    /// Strength lost per 1/60 s of game time.
    public float m_FadeSpeed = 0.075f;
    /// The light's full intensity; the light's own intensity replaces it when the flash is made.
    public float m_LightIntensity;
    /// A flash that is always shown and never fades.
    public bool m_ForceShow;
    [Transient] public Light? m_Light;
    [Transient] public Renderer? m_Renderer;
    [Transient] public Material? m_Material;
    /// The tint; its alpha is the flash's strength now.
    [Transient] public Color m_Color = new(1, 1, 1, 0);

    protected override void OnWake()
    {
        m_Light = GetInChildren<Light>(true);
        if (m_Light != null)
        {
            m_LightIntensity = m_Light.Intensity;
            m_Light.Intensity = 0;
        }
        m_Renderer = Get<Renderer>();
        if (m_Renderer != null)
        {
            m_Material = m_Renderer.Material;
            var tint = m_Material.GetColor(TintColor);
            m_Color = new Color(tint.R, tint.G, tint.B, 0);
        }
        Step();
    }

    protected override void OnStart()
    {
        if (!m_ForceShow) return;
        m_Color = m_Color.WithAlpha(0.5f);
        WriteTint();
        if (m_Light != null) m_Light.Intensity = m_LightIntensity;
    }

    /// Shows the flash for one shot.
    public void Show()
    {
        m_Color = m_Color.WithAlpha(0.5f);
        Transform.Rotate(new System.Numerics.Vector3(0, 0, zu_MathUtility.Source.Next(0, 360)));
        if (m_Renderer != null) m_Renderer.Enabled = true;
        if (m_Light != null)
        {
            m_Light.Enabled = true;
            m_Light.Intensity = m_LightIntensity;
        }
    }

    protected override void OnFrame() => Step();

    void Step()
    {
        if (m_ForceShow) return;
        if (m_Color.A > 0)
        {
            m_Color = m_Color.WithAlpha(m_Color.A - m_FadeSpeed * 60 * GameTime.Delta);
            if (m_Light != null) m_Light.Intensity = m_LightIntensity * m_Color.A * 2;
            WriteTint();
        }
        if (m_Renderer != null && m_Renderer.Enabled && m_Color.A < 0.01f)
        {
            m_Renderer.Enabled = false;
            if (m_Light != null) m_Light.Enabled = false;
        }
    }

    void WriteTint()
    {
        if (m_Material != null) m_Material.SetColor(TintColor, m_Color);
    }
}
