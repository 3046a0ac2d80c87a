using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game;

/// The map-area service "Bounds controller": the current level's map box, kept across levels.
public class MapBounds : Behaviour
{
    /// Growth added when the box is worked out from the level's geometry.
    public Vector3 expand = new(5, 5, 5);
    [Transient] public Bounds currentMapBounds;
    static MapBounds? bounds;

    [RunAfterFirstScene]
    public static void Init()
    {
        if (Instance != null) return;
        var o = new SceneObject("Bounds controller");
        bounds = o.Add<MapBounds>();
        KeepAcrossLoads(o);
    }

    public static MapBounds? Instance
    {
        get
        {
            if (bounds == null) bounds = FindFirst<MapBounds>();
            return bounds == null ? null : bounds;
        }
    }

    public Bounds Bounds { get => currentMapBounds; set => currentMapBounds = value; }

    /// The box of every active static mesh of the loaded scenes, grown by expand; it always holds the origin.
    public void RecalculateBounds()
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in FindAll<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.Object.IsStatic) box.Encapsulate(r.Bounds);
        box.Size += expand;
        currentMapBounds = box;
    }
}

/// A level's map area, handed to the map-area service one frame after the level starts.
public class MapBoundsHolder : Behaviour
{
    public Bounds bounds = new() { Center = Vector3.Zero, Extents = new Vector3(50, 10, 50) };

    public Bounds Bounds => bounds;

    protected override void OnStart() => StartRoutine(Hand());

    IEnumerator<object?> Hand()
    {
        yield return null;
        var service = MapBounds.Instance;
        if (service != null) service!.Bounds = bounds;
    }
}

/// The palmtop's map page: an orthographic camera over the level, zoomed by the slider and the scroll wheel,
/// dragged by the pointer and kept inside the map area. While the page is open every level-of-detail group
/// draws its most detailed level.
public class GPSPage : Behaviour, IClosePalmtopHandler, IDragHandler, IScrollHandler
{
    public float zoomSpeed = 10;
    public float minZoom = 5, maxZoom = 40;

    /// The zoom target, kept for the whole run.
    public static float targetScroll;
    public static bool scrollSet;
    /// Raised with true when a page is enabled and false when it is disabled.
    public static event Action<bool>? OnPageStateChanged;

    /// Where the map camera's picture is shown; the page makes the camera's render target to fit it.
    public RawImage? picture;
    [Transient] public Slider? slider;
    [Transient] public Camera? mapCamera;
    [Transient] public Terrain? terrain;
    [Transient] public MapBounds? bounds;
    [Transient] public List<LODGroup> groups = new();
    Action<float>? m_Slider;
    Action<bool>? m_Shown;
    PalmtopPage? m_Page;
    bool started;

    // On a palmtop page the map runs only while that page shows, and never on the global map.
    protected override void OnWake()
    {
        m_Page = Object.GetInParents<PalmtopPage>(true);
        if (m_Page != null) m_Page!.onStateChanged.AddListener(m_Shown ??= shown => Object.SetActive(shown && !GlobalMapController.IsGlobalMapLevel));
    }

    protected override void OnDestroyed()
    {
        if (m_Page != null && m_Shown is not null) m_Page!.onStateChanged.RemoveListener(m_Shown);
    }

    public Vector3 MapCenter
    {
        get
        {
            if (terrain != null && terrain!.Data != null) return terrain.Transform.Position + terrain.Data!.Size * 0.5f;
            return bounds != null ? bounds!.Bounds.Center : Vector3.Zero;
        }
    }

    public Vector3 Size
    {
        get
        {
            if (terrain != null && terrain!.Data != null) return terrain.Data!.Size * 0.5f;
            return bounds != null ? bounds!.Bounds.Extents : Vector3.Zero;
        }
    }

    protected override void OnStart()
    {
        slider = Object.GetInChildren<Slider>(true);
        mapCamera = Object.GetInChildren<Camera>(true);
        if (slider != null) slider!.onValueChanged.AddListener(m_Slider ??= OnZoomScrollChanged);
        if (!scrollSet)
        {
            targetScroll = (minZoom + maxZoom) * 0.5f;
            scrollSet = true;
        }
        terrain = FindFirst<Terrain>();
        bounds = MapBounds.Instance;
        if (picture != null && mapCamera != null && mapCamera!.TargetTexture == null)
        {
            var size = picture!.Rect.Size;
            int w = Math.Max(16, (int)size.X), h = Math.Max(16, (int)size.Y);
            var target = new RenderTexture(w, h) { Name = "GPS map" };
            mapCamera.TargetTexture = target;
            mapCamera.Aspect = (float)w / h;
            picture.texture = target;
        }
        started = true;
    }

    protected override void OnEnabled()
    {
        groups.Clear();
        groups.AddRange(FindAll<LODGroup>());
        foreach (var g in groups) g.ForceLevel(0);
        OnPageStateChanged?.Invoke(true);
    }

    protected override void OnDisabled()
    {
        foreach (var g in groups) if (g != null) g.ForceLevel(-1);
        groups.Clear();
        OnPageStateChanged?.Invoke(false);
    }

    public void OnClose() => Object.SetActive(false);

    void IScrollHandler.OnScroll(PointerEvent e) => OnZoom(e);
    void IDragHandler.OnDrag(PointerEvent e) => OnDrag(e);

    public void OnZoom(PointerEvent e) => Zoom(e.ScrollDelta.Y);

    /// Grows the zoom target by a scroll amount, within the limits.
    public void Zoom(float scroll) => targetScroll = Math.Clamp(targetScroll + scroll, minZoom, maxZoom);

    public void OnZoomScrollChanged(float value) => targetScroll = Math.Clamp(value, minZoom, maxZoom);

    /// Moves the view against the pointer: a drag over the whole page width moves it by half the view's width.
    public void OnDrag(PointerEvent e) => Drag(e.Delta);

    public void Drag(Vector2 delta)
    {
        if (mapCamera == null) return;
        var rect = RectTransform.Of(Object);
        float w = rect.Width, h = rect.Height;
        if (w <= 0 || h <= 0) return;
        float s = mapCamera!.OrthographicSize, a = mapCamera.Aspect;
        mapCamera.Transform.Position -= new Vector3(s * a * delta.X / w, 0, s * delta.Y / h);
    }

    protected override void OnFrame()
    {
        if (!started || mapCamera == null) return;
        float t = Math.Clamp(zoomSpeed * GameTime.UnscaledDelta, 0, 1);
        var cam = mapCamera!;
        cam.OrthographicSize += (targetScroll - cam.OrthographicSize) * t;
        if (slider != null) slider!.SetValueWithoutNotify(targetScroll);
        UpdatePosition();
    }

    /// Keeps the view inside the map area; a view wider than the area stays between the reversed limits.
    public void UpdatePosition()
    {
        if (mapCamera == null) return;
        var cam = mapCamera!;
        float s = cam.OrthographicSize, ex = s * cam.Aspect, ez = s;
        Vector3 c = MapCenter, h = Size, p = cam.Transform.Position;
        p.X = ClampEither(p.X, c.X - h.X + ex, c.X + h.X - ex);
        p.Z = ClampEither(p.Z, c.Z - h.Z + ez, c.Z + h.Z - ez);
        cam.Transform.Position = p;
    }

    static float ClampEither(float v, float a, float b) => a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
}

/// The palmtop's map button: unusable on the global map.
public class GPSPalmtopButton : Behaviour
{
    protected override void OnStart()
    {
        if (!GlobalMapController.IsGlobalMapLevel) return;
        var button = Get<Button>();
        if (button != null) button!.interactable = false;
    }
}

/// The map camera: it hangs at the top of the map box and sees down through its whole height; its
/// sub-cameras copy its size and depth. It first centres on the player.
public class MapCamera : Behaviour
{
    public float shift = -1;
    [Transient] public Camera? camera;
    [Transient] public List<Camera> subCameras = new();
    [Transient] public bool isInitialized;
    static MapCamera? instance;

    public static MapCamera? Instance => instance == null ? null : instance;

    protected override void OnStart()
    {
        instance = this;
        camera = Get<Camera>();
        subCameras = Object.GetAllInChildren<Camera>();
        var rotation = Transform.Rotation;
        foreach (var m in FindAll<Marker>()) m.Transform.Rotation = rotation;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnAfterFrame() => UpdateCamera();

    /// The after-frame work: hang at the top of the map box, copy size and depth to the sub-cameras.
    public void UpdateCamera()
    {
        if (camera == null) return;
        var box = Box;
        var cam = camera!;
        cam.FarClip = Math.Max(box.Size.Y, 0.01f);
        var p = Transform.Position;
        Transform.Position = new(p.X, box.Max.Y, p.Z);
        foreach (var sub in subCameras)
        {
            if (sub == null) continue;
            sub.OrthographicSize = cam.OrthographicSize;
            sub.FarClip = cam.FarClip;
        }
        if (!isInitialized)
        {
            CenterOnPlayer();
            isInitialized = true;
        }
    }

    static Bounds Box
    {
        get
        {
            var service = MapBounds.Instance;
            return service != null ? service!.Bounds : default;
        }
    }

    /// Puts the camera over the player.
    public void CenterOnPlayer()
    {
        var player = Player.Instance;
        if (player == null || camera == null) return;
        var at = player!.Transform.Position;
        Transform.Position = new(at.X, Box.Min.Y + camera!.FarClip + shift, at.Z);
    }
}

/// A button that centres the map camera on the player.
public class CenterOnPlayerButton : Behaviour
{
    Action? m_Click;
    Button? button;

    protected override void OnEnabled()
    {
        button = Get<Button>();
        if (button != null) button!.onClick.AddListener(m_Click ??= Click);
    }

    protected override void OnDisabled()
    {
        if (button != null && m_Click is not null) button!.onClick.RemoveListener(m_Click);
    }

    static void Click()
    {
        var map = FindFirst<MapCamera>();
        if (map != null) map!.CenterOnPlayer();
    }
}

/// The player's arrow on the map, shown only while the GPS page is open; it points where the player looks.
public class PlayerMarker : Behaviour
{
    /// The arrow: a flat shape lying in the horizontal plane, pointing along its own forward axis.
    public Transform? arrow;
    /// Degrees added to the player's heading (for arrow shapes that do not point forward).
    public float angleShift;
    public float height = 20;
    Action<bool>? m_State;

    protected override void OnWake()
    {
        GPSPage.OnPageStateChanged += m_State = OnStateChanged;
        Object.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (m_State is not null) GPSPage.OnPageStateChanged -= m_State;
    }

    public void OnStateChanged(bool gpsPageState) => Object.SetActive(gpsPageState);

    protected override void OnAfterFrame()
    {
        var parent = Transform.Parent;
        if (parent != null) Transform.Position = parent!.Position + new Vector3(0, height, 0);
        Transform.Rotation = Quaternion.Identity;
        if (arrow == null) return;
        float heading = 0;
        var player = Player.Instance;
        if (player != null && player!.FPCamera != null) heading = player.FPCamera!.Transform.EulerAngles.Y;
        arrow!.Rotation = Rotations.Euler(0, heading + angleShift, 0);
    }
}
