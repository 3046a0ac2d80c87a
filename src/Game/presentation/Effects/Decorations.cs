using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Faces the player's camera from a point pushed towards it, while its renderer is seen by some camera.
public class ShiftedBillboard : Behaviour
{
    public float shift;
    public Camera? camera;
    public bool isPaused = true;
    Vector3 initialPosition;
    Renderer? watched;

    protected override void OnStart()
    {
        var player = FindFirst<Player>();
        var fp = player == null ? null : player.FPCamera;
        camera = fp == null ? null : fp.Camera;
        initialPosition = Transform.Position;
        watched = Get<Renderer>();
        if (watched != null) watched.VisibilityChanged += OnVisibility;
    }

    protected override void OnDestroyed()
    {
        if (watched is not null) watched.VisibilityChanged -= OnVisibility;
    }

    void OnVisibility(Renderer _, bool visible) => isPaused = !visible;

    protected override void OnFrame()
    {
        if (isPaused || camera == null) return;
        Transform.LookAt(camera.Transform.Position);
        Transform.Position = initialPosition + Transform.Forward * shift;
    }
}

/// Turns to face the main camera after the frame's updates, keeping its own up as the up hint.
public class CameraFacingBillboard : Behaviour
{
    protected override void OnAfterFrame()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.LookAt(camera.Transform.Position, Transform.Up);
    }
}

/// Spins about its own axes (degrees per second of game time).
public class fanRotate : Behaviour
{
    public Vector3 rotationSpeed;
    protected override void OnFrame() => Transform.Rotate(rotationSpeed * GameTime.Delta);
}

/// Turns about its forward axis in real time, so it keeps turning while the game is paused.
public class Gear : Behaviour
{
    public float speed = 1f;
    protected override void OnFrame() => Transform.Rotate(new Vector3(0, 0, speed * GameTime.UnscaledDelta));
}

/// Scrolls its own copy of the renderer's texture with game time.
public class UVShifter : Behaviour
{
    public Vector2 shift;
    Material? material;
    double started;

    protected override void OnStart()
    {
        var r = Get<Renderer>();
        material = r == null ? null : r.Material;
        started = GameTime.Now;
    }

    protected override void OnFrame()
    {
        if (material != null) material.SetTextureOffset("_MainTex", shift * (float)(GameTime.Now - started));
    }
}

/// Switches the "DISTORT_OFF" shader keyword on just while its camera draws.
public class Test : Behaviour
{
    Camera? camera;

    protected override void OnEnabled()
    {
        camera = Get<Camera>();
        Camera.BeforeRender += Before;
        Camera.AfterRender += After;
    }

    protected override void OnDisabled()
    {
        Camera.BeforeRender -= Before;
        Camera.AfterRender -= After;
    }

    void Before(Camera c) { if (ReferenceEquals(c, camera)) Shader.EnableKeyword("DISTORT_OFF"); }
    void After(Camera c) { if (ReferenceEquals(c, camera)) Shader.DisableKeyword("DISTORT_OFF"); }
}

// Holders kept for content; they have no behaviour.
public class EffectsParticleSystemScaler : Behaviour
{
    public float particlesScale = 1f;
    float oldScale;
    protected override void OnStart() => oldScale = particlesScale;
}

public class UniqueId : Behaviour
{
    public int id = -1;
    public string key = "";
    public int Id => id;
    public string Key => key;
}

public class TargetSetuper : Behaviour { public Transform? shootingPosition; }
public class EditorTeleporter : Behaviour { public List<Transform?> points = new(); }
public class Move : Behaviour { }
public class SetPosition : Behaviour { }
public class IgnoreOnMerge : Behaviour { }
public class MemoryCounter : Behaviour { }
public class SettingsPanel : Behaviour { }
public class FullScreenStretcher : Behaviour { }
[Serializable] public class EnumHolder { }
