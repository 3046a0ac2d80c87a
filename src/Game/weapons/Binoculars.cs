using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The binoculars' HUD window: two buttons and the zoom input narrow or widen the main camera's field of view
/// in steps, between a lowest value reached from above and a highest value below 35 degrees. The window does
/// not set the field of view it starts at.
public class Binoculars : BaseUIWindow
{
    /// The binoculars' overlay picture.
    public Transform? mask;
    public Button? zoomIn;
    public Button? zoomOut;
    /// Degrees.
    public int minFOV = 5;
    /// Degrees per step.
    public int zoomStep = 5;
    [Transient] public Camera? m_camera;
    Action<int>? m_UpdateZoom;

    /// The camera on or below the object tagged "MainCamera", found on first use and kept.
    public Camera? Camera
    {
        get
        {
            if (m_camera == null) m_camera = CameraExtention.GetDisabledMainCamera();
            return m_camera == null ? null : m_camera;
        }
    }

    protected override void OnStart()
    {
        if (zoomIn != null) zoomIn.onClick.AddListener(ZoomIn);
        if (zoomOut != null) zoomOut.onClick.AddListener(ZoomOut);
    }

    public void ZoomIn()
    {
        var camera = Camera;
        if (camera == null) return;
        float fov = camera.FieldOfView;
        if (!(fov > minFOV) || !(fov - zoomStep > 1)) return;
        camera.FieldOfView = fov - zoomStep;
        PlayZoom();
    }

    public void ZoomOut()
    {
        var camera = Camera;
        if (camera == null) return;
        float fov = camera.FieldOfView;
        if (!(fov < 30)) return;
        camera.FieldOfView = fov + zoomStep;
        PlayZoom();
    }

    static void PlayZoom()
    {
        var sound = AudioManager.Instance;
        if (sound != null) sound.PlaySound("zoom");
    }

    /// One turn of the zoom input: in for 1 or more, else out.
    public void UpdateZoom(int direction)
    {
        if (direction >= 1) ZoomIn();
        else ZoomOut();
    }

    public void Open()
    {
        EventManager.Instance.OnUpdateZoom += m_UpdateZoom ??= UpdateZoom;
        SetActive(true);
    }

    public void Close()
    {
        if (m_UpdateZoom is not null) EventManager.Instance.OnUpdateZoom -= m_UpdateZoom;
        SetActive(false);
    }

    /// Shown for the on-screen layout editor: no overlay, buttons not interactive.
    public void StartEditButtons()
    {
        SetActive(true);
        if (mask != null) mask.Object.SetActive(false);
        SetButtons(false);
    }

    public void StopEditButtons()
    {
        if (mask != null) mask.Object.SetActive(true);
        SetActive(false);
        SetButtons(true);
    }

    void SetButtons(bool interactable)
    {
        if (zoomIn != null) zoomIn.interactable = interactable;
        if (zoomOut != null) zoomOut.interactable = interactable;
    }
}
