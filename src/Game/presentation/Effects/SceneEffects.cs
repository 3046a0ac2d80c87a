using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// Blends its light between two colours and back, resting a moment at each end.
public class lerpedLight : Behaviour
{
    public Color distortColor = Color.White, baseColor = Color.White;
    public float blinkFrequency = 1f;
    public float lerper;
    public Light? myLight;
    public int direction = 1;

    protected override void OnStart()
    {
        myLight = Get<Light>();
        if (myLight != null) baseColor = myLight.Color;
    }

    protected override void OnFrame()
    {
        if (myLight == null) return;
        if (direction >= 1) lerper += blinkFrequency * GameTime.Delta;
        else if (direction < 0) lerper -= blinkFrequency * GameTime.Delta;
        myLight.Color = Color.Lerp(baseColor, distortColor, Math.Clamp(lerper, 0f, 1f));
        if (Near(myLight.Color, distortColor)) direction = -1;
        else if (Near(myLight.Color, baseColor)) direction = 1;
    }

    // A blend's end is reached within rounding, not always to the bit.
    static bool Near(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-9f;
    }
}

/// A faulty lamp: jumps between its colour and a distorted one at random times between half the blink
/// period and the whole of it.
public class distortedLight : Behaviour
{
    public Color distortColor = Color.White, baseColor = Color.White;
    public float blinkFrequency = 1f;
    public float blinkIterator;
    public Light? myLight;

    /// The draws in [0, 1] (tests fix them).
    public static Func<float> Draw = () => zu_MathUtility.Source.NextSingle();

    protected override void OnStart()
    {
        myLight = Get<Light>();
        if (myLight != null) baseColor = myLight.Color;
    }

    protected override void OnFrame()
    {
        if (myLight == null) return;
        blinkIterator += GameTime.Delta;
        if (blinkIterator < blinkFrequency) return;
        blinkIterator = Draw() * blinkFrequency * 0.5f;
        myLight.Color = myLight.Color != distortColor ? distortColor : baseColor;
    }
}

/// Turns a planet model by Euler rates on top of its initial orientation.
public class PlanetRotate : Behaviour
{
    public static float GlobalSpeedup = 1f;
    public Vector3 InitialOrientation, RotationOrientation, CurrentOrientation;

    protected override void OnFrame()
    {
        CurrentOrientation += RotationOrientation * GameTime.Delta * GlobalSpeedup;
        Transform.LocalRotation = Rotations.Euler(InitialOrientation) * Rotations.Euler(CurrentOrientation);
    }
}

/// Turns about its own up axis.
public class PlanetRotateScript : Behaviour
{
    public int speed = 1;
    protected override void OnFrame() => Transform.Rotate(new Vector3(0, speed * GameTime.Delta, 0));
}

/// Orbits a target with the pointer and zooms with the wheel; the pitch stays within its limits.
public class PlanetMouseOrbit : Behaviour
{
    public Transform? target;
    public float distance = 10f, xSpeed = 250f, ySpeed = 120f;
    public int yMinLimit = -20, yMaxLimit = 80, zoomRate = 25;
    public float x, y;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360) angle += 360;
        if (angle > 360) angle -= 360;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        x += InputState.Axis("Mouse X") * xSpeed * 0.02f;
        y -= InputState.Axis("Mouse Y") * ySpeed * 0.02f;
        distance -= InputState.Axis("Mouse ScrollWheel") * GameTime.Delta * zoomRate * Math.Abs(distance);
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Rotations.Euler(y, x, 0);
        Transform.Rotation = rotation;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
    }
}

/// Scrolls the textures of its first material, and of its second when there is one.
public class OffsetTextureAnimate : Behaviour
{
    public float scrollSpeedX = 0.015f, scrollSpeedY = 0.015f, scrollSpeedXMaterial2 = 0.015f, scrollSpeedYMaterial2 = 0.015f;

    protected override void OnFrame()
    {
        var r = Get<Renderer>();
        if (r == null) return;
        float t = (float)GameTime.Now;
        var materials = r.SharedMaterials;
        if (materials.Length > 0 && materials[0] is { } first)
        {
            var offset = new Vector2(t * scrollSpeedX % 1, t * scrollSpeedY % 1);
            first.SetTextureOffset("_BumpMap", offset);
            first.SetTextureOffset("_MainTex", offset);
        }
        if (materials.Length > 1 && materials[1] is { } second)
        {
            var offset = new Vector2(t * scrollSpeedXMaterial2 % 1, t * scrollSpeedYMaterial2 % 1);
            second.SetTextureOffset("_MainTex", offset);
            second.SetTextureOffset("_BumpMap", offset);
        }
    }
}

/// Flips its material's texture both ways.
public class flipTexture : Behaviour
{
    protected override void OnStart()
    {
        var r = Get<Renderer>();
        if (r != null) r.Material.SetTextureScale("_MainTex", new Vector2(-1, -1));
    }
}

/// Swaps the light's flare at each primary click.
public class clickToChangeFlare : Behaviour
{
    public LensFlare? flare1, flare2;
    public Light? lig;

    protected override void OnFrame()
    {
        if (!InputState.Down(Key.Mouse0) || flare1 == null || flare2 == null) return;
        bool showsFirst = flare1.Enabled;
        flare1.Enabled = !showsFirst;
        flare2.Enabled = showsFirst;
    }
}

/// A monitor switched through three pictures and off by clicks, with its sound while on; the pointer over
/// it turns into a cursor picture.
public class screen_on_off : ImmediateGuiBehaviour, IColliderPointerListener
{
    public Texture?[] screen = new Texture?[4];
    public Texture? myCursor;
    public int id_screen;
    public int cursorSizeX = 48, cursorSizeY = 48;
    public bool condition = true;   // true: the pointer is not over the screen

    protected override void OnStart() => id_screen = 0;

    void IColliderPointerListener.PointerEntered() => condition = false;
    void IColliderPointerListener.PointerExited() => condition = true;

    void IColliderPointerListener.PointerPressed()
    {
        id_screen++;
        var sound = Get<SoundSource>();
        if (sound != null) sound.Play();
        var r = Get<Renderer>();
        if (id_screen >= 4)
        {
            if (r != null) r.Material.MainTexture = Picture(0);
            id_screen = 0;
            if (sound != null) sound.Stop();
        }
        else if (r != null) r.Material.MainTexture = Picture(id_screen);
    }

    Texture? Picture(int i) => (uint)i < (uint)screen.Length ? screen[i] : null;

    protected override void OnImmediateGui()
    {
        if (condition || myCursor == null) return;
        var p = InputState.TouchCount > 0 ? InputState.GetTouch(0).Position : InputState.MousePosition;
        ImmediateGui.DrawTexture(p.X, Screen.Height - p.Y, cursorSizeX, cursorSizeY, myCursor);
    }
}

/// A screen that lights up while something stands in its trigger.
public class screen_trigger_on : Behaviour, ITriggerListener
{
    public Texture?[] screen = new Texture?[2];

    void ITriggerListener.TriggerEntered(Collider other) => Show(1, true);
    void ITriggerListener.TriggerExited(Collider other) => Show(0, false);

    void Show(int index, bool on)
    {
        var r = Get<Renderer>();
        if (r != null && (uint)index < (uint)screen.Length) r.Material.MainTexture = screen[index];
        var sound = Get<SoundSource>();
        if (sound == null) return;
        if (on) sound.Play(); else sound.Stop();
    }
}

/// Lowers a phone's resolution on a few large screens; does nothing on other platforms.
public class AndroidRezolution : Behaviour
{
    public string rez = "";

    protected override void OnWake()
    {
        rez = Screen.Width + "x" + Screen.Height;
        if (Fallow.Engine.Platform.Application.IsDesktop) return;
        if (rez is "1920x1080" or "1920x1200" or "2560x1440") Screen.SetResolution(1280, 800, true, 60);
        else if (rez is "1600x1200" or "2048x1536") Screen.SetResolution(1400, 1050, true, 60);
    }
}
