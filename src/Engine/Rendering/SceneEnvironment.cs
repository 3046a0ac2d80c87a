/*
 * Copies one scene's light, fog and sky values into the static Environment when the component is
 * enabled; a field changed after that reaches Environment only through another call to Apply.
 */
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// A scene's ambient light, fog and sky, as designer values; put into Environment when it becomes active.
public sealed class SceneEnvironment : Behaviour
{
    public Color ambientColor = new(0.35f, 0.37f, 0.42f);
    public float ambientIntensity = 1f;
    /// <summary>
    /// Off unless set; the other fog values are still copied by Apply while this is false.
    /// </summary>
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.6f, 0.65f, 0.7f);
    public float fogDensity = 0.01f;
    public float fogStart;
    public float fogEnd = 300f;
    public Color skyColor = new(0.42f, 0.6f, 0.85f);
    public Color horizonColor = new(0.75f, 0.82f, 0.9f);
    public Material? skyMaterial;
    public Light? sun;

    /// <summary>
    /// With several of these enabled in turn, the last one wins, since Apply assigns the whole set.
    /// </summary>
    protected internal override void OnEnabled() => Apply();

    /// Puts these values into Environment.
    public void Apply()
    {
        Environment.AmbientColor = ambientColor;
        Environment.AmbientIntensity = ambientIntensity;
        Environment.FogEnabled = fog;
        Environment.FogMode = fogMode;
        Environment.FogColor = fogColor;
        Environment.FogDensity = fogDensity;
        Environment.FogStart = fogStart;
        Environment.FogEnd = fogEnd;
        Environment.SkyColor = skyColor;
        Environment.HorizonColor = horizonColor;
        Environment.SkyMaterial = skyMaterial;
        // A null sun or sky material is assigned too, replacing the one an earlier scene left.
        Environment.Sun = sun;
    }
}
