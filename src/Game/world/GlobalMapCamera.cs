/*
 * Keeps the global map's view on the avatar. OnStart looks up the avatar and the render canvas
 * once; after that, OnAfterFrame places the camera from the avatar's position and the camera's own
 * rotation, which this code never changes. GlobalMapCharacter reaches the camera through Instance
 * to turn taps into rays.
 */
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The map's camera: follows the avatar from a fixed angle and draws into the game's off-screen buffer.
public class GlobalMapCamera : Behaviour
{
    static GlobalMapCamera? instance;

    public float distance = 10f;
    Transform? target;
    Camera? camera;
    RenderCanvas.RenderBufferReference bufferReference;

    public static GlobalMapCamera? Instance
    {
        get
        {
            if (instance == null) instance = FindFirst<GlobalMapCamera>();
            return instance == null ? null : instance;
        }
    }

    public Camera? Camera
    {
        get
        {
            if (camera == null) camera = Get<Camera>();
            return camera == null ? null : camera;
        }
    }

    protected override void OnStart()
    {
        var avatar = GlobalMapCharacter.Instance;
        target = avatar == null ? null : avatar!.Transform;
        var canvas = FindFirst<RenderCanvas>();
        if (canvas != null) bufferReference = canvas!.RenderBuffer;
    }

    protected override void OnAfterFrame()
    {
        var cam = Camera;
        // Compared after every frame, so a changed buffer still reaches the camera.
        if (cam != null && cam!.TargetTexture != bufferReference.Buffer) cam.TargetTexture = bufferReference.Buffer;
        if (target == null) return;
        // Steps back along the view direction, which keeps the avatar centred: looking straight
        // down at distance 10, the camera hangs 10 above it.
        Transform.Position = target!.Position - Transform.Forward * distance;
        if (cam != null) cam!.Aspect = (float)Screen.Width / Screen.Height;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
