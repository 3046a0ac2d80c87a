using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Varies the scene's wind: direction, main strength, turbulence, pulse frequency and pulse magnitude each
/// jump to a new random value and hold it for a random time of game time. The main strength also sets the
/// wind sound's volume and pitch.
public class WindController : Behaviour
{
    public SoundSource? windSound;
    public WindZone? zone;
    public Curve pitchOverMain = Curve.Linear(0, 0.9f, 1, 1.1f);
    public Curve volumeOverMain = Curve.Linear(0, 0, 1, 1);
    public float minDirectionChangeTime = 10, maxDirectionChangeSpeed = 60;
    public float minMainChangeTime = 10, maxMainChangeTime = 60;
    public float minMain = 0.2f, maxMain = 1.5f;
    public float minTurbulenceChangeTime = 10, maxTurbulenceChangeTime = 60;
    public float minTurbulence = 0.2f, maxTurbulence = 1.5f;
    public float minFrequencyChangeTime = 10, maxFrequencyChangeTime = 60;
    public float minFrequency = 0.005f, maxFrequency = 0.03f;
    public float minMagnitudeChangeTime = 10, maxMagnitudeChangeTime = 60;
    public float minMagnitude = 0.005f, maxMagnitude = 0.03f;

    /// The draws in [0, 1] (tests fix them).
    public static Func<float> Draw = () => zu_MathUtility.Source.NextSingle();

    // Game seconds left on each hold, in the order the values are first taken.
    float directionLeft, mainLeft, turbulenceLeft, frequencyLeft, magnitudeLeft;
    bool started;

    static float Range(float a, float b) => a + (b - a) * Draw();

    protected override void OnStart()
    {
        windSound = Get<SoundSource>();
        zone = Get<WindZone>();
        directionLeft = mainLeft = turbulenceLeft = frequencyLeft = magnitudeLeft = 0;
        started = true;
        Tick(0);
    }

    protected override void OnFrame()
    {
        if (started) Tick(GameTime.Delta);
    }

    void Tick(float delta)
    {
        if ((directionLeft -= delta) <= 0)
        {
            Transform.Rotation = Rotations.AngleAxis(Range(0, 360), Vector3.UnitY);
            directionLeft += Range(minDirectionChangeTime, maxDirectionChangeSpeed);
        }
        if ((mainLeft -= delta) <= 0)
        {
            SetMain(Range(minMain, maxMain));
            mainLeft += Range(minMainChangeTime, maxMainChangeTime);
        }
        if ((turbulenceLeft -= delta) <= 0)
        {
            if (zone != null) zone.turbulence = Range(minTurbulence, maxTurbulence);
            turbulenceLeft += Range(minTurbulenceChangeTime, maxTurbulenceChangeTime);
        }
        if ((frequencyLeft -= delta) <= 0)
        {
            if (zone != null) zone.pulseFrequency = Range(minFrequency, maxFrequency);
            frequencyLeft += Range(minFrequencyChangeTime, maxFrequencyChangeTime);
        }
        if ((magnitudeLeft -= delta) <= 0)
        {
            if (zone != null) zone.pulseMagnitude = Range(minMagnitude, maxMagnitude);
            magnitudeLeft += Range(minMagnitudeChangeTime, maxMagnitudeChangeTime);
        }
    }

    /// Sets the main strength and the sound that follows it.
    public void SetMain(float main)
    {
        if (zone == null) return;
        zone.main = main;
        if (windSound == null) return;
        float share = zone.main / maxMain;
        windSound.Volume = volumeOverMain.Evaluate(share);
        windSound.Pitch = pitchOverMain.Evaluate(share);
    }
}
