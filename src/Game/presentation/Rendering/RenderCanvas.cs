using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.QualityManagment;

namespace Fallow.Game;

/// Draws the world below the screen's resolution: the player's and the weapon's cameras draw into a pooled
/// buffer of the resolution ratio times the screen, which a full-screen raw image shows. The buffer is taken
/// afresh every frame (so size and smoothing changes land at once) and given back while the game is suspended.
public sealed class RenderCanvas : Behaviour
{
    /// Raised after each frame's drawing (not on the global map); markers place themselves on it.
    public static event Action? OnRender;

    RenderTexture? renderBuffer;
    RawImage? rawImage;
    bool isPaused;

    /// Always yields the canvas's current buffer; holders keep this, since the buffer object changes every frame.
    public readonly struct RenderBufferReference
    {
        readonly RenderCanvas? canvas;
        internal RenderBufferReference(RenderCanvas canvas) => this.canvas = canvas;
        public RenderTexture? Buffer => canvas == null || !canvas! ? null : canvas!.renderBuffer;
    }

    public RenderBufferReference RenderBuffer => new(this);

    /// The buffer the cameras draw into now; none while suspended.
    public RenderTexture? CurrentBuffer => renderBuffer;

    protected override void OnStart()
    {
        Application.SuspendChanged += OnSuspendChanged;
        isPaused = Application.IsSuspended;
        StartRoutine(Starting());
    }

    protected override void OnDestroyed()
    {
        Application.SuspendChanged -= OnSuspendChanged;
        if (renderBuffer != null) RenderTexture.ReleaseTemporary(renderBuffer);
        renderBuffer = null;
    }

    IEnumerator Starting()
    {
        yield return null;
        var image = Object.GetInChildren<RawImage>(true);
        rawImage = image == null ? null : image;
        var setting = SettingsController.Instance.GetSetting("resolution", QualityManager.ThisDeviceResolution);
        if (setting != null) setting.SubscribeAndUpdate(ChangeResolution);
        StartRoutine(Rendering());
    }

    public void ChangeResolution(float resolution)
    {
        QualityManager.ResolutionRatio = resolution;
        TakeBuffer();
        DoRender();
    }

    protected override void OnFrame() => TakeBuffer();

    void TakeBuffer()
    {
        if (isPaused) return;
        if (renderBuffer != null) RenderTexture.ReleaseTemporary(renderBuffer);
        var aa = SettingsController.Instance.GetSetting("anti_aliasing", false);
        bool smooth = aa != null && aa.Value;
        float ratio = QualityManager.ResolutionRatio;
        renderBuffer = RenderTexture.GetTemporary((int)(ratio * Screen.Width), (int)(ratio * Screen.Height), 24, smooth ? 2 : 1);
        UpdateRenderBuffers();
    }

    /// Points the player's and the weapon's cameras and the raw image at the buffer (none: the screen).
    void UpdateRenderBuffers()
    {
        var fp = FirstPersonCamera();
        if (fp != null) fp.TargetTexture = renderBuffer;
        var weapon = WeaponCamera.Instance;
        if (weapon != null && weapon!.Camera != null) weapon!.Camera!.TargetTexture = renderBuffer;
        if (rawImage != null) rawImage!.texture = renderBuffer;
    }

    static Camera? FirstPersonCamera()
    {
        var player = Player.Instance;
        if (player == null || player!.FPCamera == null) return null;
        return player!.FPCamera!.Camera;
    }

    IEnumerator Rendering()
    {
        DoRender();
        while (true)
        {
            yield return Wait.EndOfFrame;
            DoRender();
        }
    }

    void DoRender()
    {
        if (GlobalMapController.IsGlobalMapLevel) return;
        var fp = FirstPersonCamera();
        if (fp != null) fp.Aspect = (float)Screen.Width / Screen.Height;
        OnRender?.Invoke();
    }

    void OnSuspendChanged(bool suspended)
    {
        if (renderBuffer != null) RenderTexture.ReleaseTemporary(renderBuffer);
        renderBuffer = null;
        UpdateRenderBuffers();
        isPaused = suspended;
    }

    /// The last drawn picture as a small JPEG; none without a buffer.
    public byte[]? GetScreen()
    {
        var picture = CaptureScreen();
        return picture == null ? null : picture.EncodeToJpg(30);
    }

    /// A copy of the last drawn picture; none without a buffer.
    public Texture2D? CaptureScreen()
    {
        if (renderBuffer == null) return null;
        var texture = new Texture2D(renderBuffer.Width, renderBuffer.Height, "Screen");
        texture.ReadPixels(renderBuffer);
        return texture;
    }
}
