using System.Numerics;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

/// A camera-like framework component with a field of every kind a preset carries.
public class PresetCamera : zu_Component
{
    public float RenderingFieldOfView = 45;
    public Vector3 PositionOffset = new(0, 1.5f, 0);
    public Vector2 RotationPitchLimit = new(90, -90);
    public Vector4 ShakeSpeed = Vector4.One;
    public int PositionKneelingSoftness = 1;
    public bool RenderingZoomDamping = true;
    public string Caption = "plain";
    public static float SharedSpeed = 1;
    public List<int> Unsupported = new();

    public int RefreshCount { get; private set; }
    public int InitCount { get; private set; }
    public override void Refresh() => RefreshCount++;
    protected override void Init() => InitCount++;
}

public class PresetMotorBase : zu_Component
{
    public bool MotorFreeFly;
}

/// A motor-like component whose flag comes from its base class.
public class PresetMotor : PresetMotorBase
{
    public float MotorAcceleration = 0.18f;
}

/// Named like the old camera, so the moved-parameter table applies to it.
public class mox_FPCamera : zu_Component
{
    public float RenderingFieldOfView = 60;
}

public static class Fixture
{
    /// An authored preset from assets/Resources.
    public static TextAsset Preset(string path) => Assets.Load<TextAsset>(path) ?? throw new FileNotFoundException(path);

    public static TextAsset Text(string name, string text) => new(text) { Name = name };

    /// A component whose states are in place before it wakes, on an object that is then switched on.
    public static T Make<T>(SceneObject obj, params zu_State[] states) where T : zu_Component, new()
    {
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var c = obj.Add<T>();
        c.States.AddRange(states);
        obj.SetActive(wasActive);
        return c;
    }
}
