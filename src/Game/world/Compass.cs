using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.QualityManagment;

namespace Fallow.Game;

/// The HUD compass: a strip that scrolls with the player's heading, the four cardinal letters and one mark
/// per active marker within the strip's field of view, faded and shrunk with distance. It works while the
/// inventory holds one of its items, and hides while aiming through a sight, with binoculars and on the
/// global map.
public class Compass : Behaviour
{
    public List<ItemReference> itemsToEnable = new();
    /// The strip's field of view in degrees.
    public float totalAngle = 90;
    public RawImage? image;
    public SceneObject? north, east, south, west;
    /// One mark: an image and a group on its root, a text among its children.
    public SceneObject? markTemplate;
    public Curve alphaOverRatio = Curve.Linear(0, 1, 1, 0);
    public Curve scaleOverDistance = Curve.Linear(0, 1, 150, 0);
    public Curve alphaOverDistance = Curve.Linear(0, 1, 150, 0);

    [Transient] public CanvasGroup? group;
    [Transient] public bool updateText;
    [Transient] public List<Image?> marks = new();
    [Transient] public List<Label?> texts = new();
    [Transient] public List<CanvasGroup?> groups = new();
    [Transient] public List<Marker?> markers = new();
    Action? m_Language;

    public int SlotCount => marks.Count;

    protected override void OnStart()
    {
        if (image != null && image!.texture == null)
        {
            image.texture = MakeStrip(totalAngle);
            image.uvRect = new UiRect(0, 0, totalAngle / 360f, 1);   // the strip's width spans the field of view
        }
        Preinstantiate();
        if (markTemplate != null) markTemplate!.SetActive(false);
        group = Get<CanvasGroup>();
        LocalizationManager.OnLanguageChanged.AddListener(m_Language ??= OnLanguageChanged);
    }

    protected override void OnDestroyed()
    {
        if (m_Language is not null) LocalizationManager.OnLanguageChanged.RemoveListener(m_Language);
    }

    public void OnLanguageChanged() => updateText = true;

    /// The strip's picture, two pixels a degree round the horizon: a long tick every 45 degrees, a short one
    /// every 15, a dark band between. The texture rectangle's left edge stands at the heading, so each tick is
    /// drawn half the field of view to the right of its bearing. It repeats past its right edge.
    public static Texture2D MakeStrip(float fieldOfView)
    {
        const int w = 720, h = 32;
        var t = new Texture2D(w, h, "Compass strip") { Wrap = TextureWrap.Repeat };
        t.Fill(new Color(0.05f, 0.06f, 0.05f, 0.55f));
        for (int deg = 0; deg < 360; deg += 15)
        {
            int x = (int)(((deg + fieldOfView * 0.5f) % 360f + 360f) % 360f * 2), top = deg % 45 == 0 ? h - 2 : h / 2;
            var c = deg % 90 == 0 ? new Color(1f, 0.85f, 0.35f, 1) : new Color(0.9f, 0.9f, 0.85f, 0.9f);
            for (int y = 2; y < top; y++) { t.SetPixel(x, y, c); t.SetPixel((x + 1) % w, y, c); }
        }
        t.MarkChanged();
        return t;
    }

    /// Makes ten more mark slots.
    public void Preinstantiate()
    {
        if (markTemplate == null) return;
        var template = markTemplate!;
        for (int i = 0; i < 10; i++)
        {
            var copy = Spawn(template, template.Transform.Parent);
            copy.SetActive(true);
            marks.Add(copy.Get<Image>());
            texts.Add(copy.GetInChildren<Label>(true));
            groups.Add(copy.Get<CanvasGroup>());
            markers.Add(null);
        }
    }

    /// The slot at an index, making slots ten at a time as needed.
    public Image? GetMark(int index)
    {
        while (index >= marks.Count)
        {
            int before = marks.Count;
            Preinstantiate();
            if (marks.Count == before) return null;
        }
        return marks[index];
    }

    public bool ShouldBeActive()
    {
        var player = Player.Instance;
        if (player != null)
        {
            var bus = player!.FPPlayer;
            if (bus != null)
            {
                if (player.IsSniper() && bus!.Zoom.Active) return false;
                if (bus!.Binoculars.Active) return false;
            }
        }
        if (GlobalMapController.IsGlobalMapLevel) return false;
        var inventory = Inventory.Instance;
        if (inventory == null) return false;
        foreach (var item in itemsToEnable)
            if (item is not null && inventory!.HasItem(item.PrefabName)) return true;
        return false;
    }

    /// Where a world direction lies on the strip, as a ratio from -0.5 to 0.5 (negative: right of the
    /// centre); false when it lies outside the strip's field of view or has no horizontal part.
    public bool GetRatioByDirection(Vector3 direction, out float pos)
    {
        pos = 0;
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-8f) return false;
        var player = Player.Instance;
        var forward = player != null ? player!.Transform.Forward : Vector3.UnitZ;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-8f) return false;
        direction = Vector3.Normalize(direction);
        forward = Vector3.Normalize(forward);
        float angle = MathF.Asin(Math.Clamp(Vector3.Cross(direction, forward).Y, -1f, 1f)) * 57.29578f;
        if (Vector3.Dot(direction, forward) < 0) angle += (angle >= 0 ? 1 : -1) * 90;
        if (MathF.Abs(angle) > totalAngle * 0.5f) return false;
        pos = angle / totalAngle;
        return true;
    }

    public Vector3 GetPosition(float ratio)
    {
        if (image == null) return Vector3.Zero;
        var t = image!.Transform;
        return t.Position - t.Right * image.Rect.Width * ratio;
    }

    public bool SetToDirection(SceneObject go, Vector3 direction, out float ratio)
    {
        ratio = 0;
        if (!GetRatioByDirection(direction, out ratio)) return false;
        go.Transform.Position = GetPosition(ratio);
        return true;
    }

    public void SetupMapDirection(SceneObject? direction, Vector3 vector)
    {
        if (direction == null) return;
        direction!.SetActive(SetToDirection(direction, vector, out _));
    }

    public void UpdateDirections()
    {
        SetupMapDirection(north, Vector3.UnitZ);
        SetupMapDirection(east, Vector3.UnitX);
        SetupMapDirection(south, -Vector3.UnitZ);
        SetupMapDirection(west, -Vector3.UnitX);
    }

    public void UpdateMarkers()
    {
        int n = Marker.MarkersCount;
        if (n > 0) GetMark(n - 1);
        for (int i = n; i < marks.Count; i++)
        {
            var slot = marks[i];
            if (slot != null && slot!.Object.ActiveSelf) slot.Object.SetActive(false);
        }
        var player = Player.Instance;
        var camera = player != null ? player!.FPCamera : null;
        var eye = camera != null ? camera!.Transform.Position : Vector3.Zero;
        for (int i = 0; i < n && i < marks.Count; i++)
        {
            var marker = Marker.GetMarker(i);
            var slot = marks[i];
            if (slot == null) continue;
            slot!.sprite = marker.CurrentSprite;
            if (!ReferenceEquals(markers[i], marker) || updateText)
            {
                var text = texts[i];
                if (text != null) text!.Text = marker.LocalizedText ?? "";
                markers[i] = marker;
            }
            var d = marker.Transform.Position - eye;
            float ratio = 0;
            bool shown = marker.Active && SetToDirection(slot.Object, d, out ratio);
            if (slot.Object.ActiveSelf != shown) slot.Object.SetActive(shown);
            float distance = d.Length();
            var g = groups[i];
            if (g != null) g!.alpha = alphaOverRatio.Evaluate(MathF.Abs(ratio)) * alphaOverDistance.Evaluate(distance);
            float scale = scaleOverDistance.Evaluate(distance);
            slot.Transform.LocalScale = new Vector3(scale);
        }
        updateText = false;
    }

    protected override void OnAfterFrame() => UpdateCompass();

    /// The after-frame work: the group's opacity, the strip, the letters and the marks.
    public void UpdateCompass()
    {
        bool active = ShouldBeActive();
        if (group != null) group!.alpha = active ? 1 : 0;
        if (!active) return;
        var player = Player.Instance;
        var camera = player != null ? player!.FPCamera : null;
        if (camera == null) return;
        var forward = camera!.Forward;
        if (MathF.Abs(forward.X) + MathF.Abs(forward.Z) < 1e-5f) return;
        if (image != null)
        {
            float h = camera.Transform.EulerAngles.Y % 360f;
            if (h < 0) h += 360f;
            var uv = image!.uvRect;
            image.uvRect = new UiRect(h / 360f / (totalAngle / 360f) * uv.Width, uv.Y, uv.Width, uv.Height);
        }
        UpdateDirections();
        UpdateMarkers();
    }
}

/// An on-screen label over a world object, placed each time the player's view is rendered; on the global map,
/// where the map camera draws the view, after each frame through that camera.
public class SceneMarker : Behaviour
{
    public RectTransform? marker;
    public Curve sizeOverDistance = Curve.Constant(0, 100, 1);
    public Curve alphaOverDistance = Curve.Constant(0, 100, 1);
    [Transient] public CanvasGroup? group;
    Action? m_Render;

    protected override void OnWake()
    {
        group = Object.GetInChildren<CanvasGroup>(true);
        RenderCanvas.OnRender += m_Render = UpdatePosition;
    }

    /// The world's solid things that hide a label: everything the camera's casts stop at but characters, their
    /// hit boxes, pickups, projectiles and weapons.
    public const int HidingLayers = zu_Layer.Mask.ExternalBlockers & ~((1 << zu_Layer.EnemyHitBox) | (1 << zu_Layer.FriendHitBox)
        | (1 << zu_Layer.NPCCollider) | (1 << zu_Layer.Projectile) | (1 << zu_Layer.Enemy) | (1 << zu_Layer.Pickup) | (1 << zu_Layer.Weapon));

    readonly Fallow.Engine.Physics.RayHit[] m_Hits = new Fallow.Engine.Physics.RayHit[8];

    // Whether something solid stands between the eye and the marked point; the marked object's own colliders
    // and a hand's breadth before the point do not count.
    bool Hidden(Vector3 eye, Vector3 toPoint)
    {
        float length = toPoint.Length() - 0.25f;
        if (length <= 0) return false;
        int count = Fallow.Engine.Physics.Physics.RaycastNonAlloc(eye, toPoint / toPoint.Length(), m_Hits, length, HidingLayers, Fallow.Engine.Physics.TriggerRule.Ignore);
        bool hidden = false;
        for (int i = 0; i < count && !hidden; i++)
            hidden = !m_Hits[i].Collider.Transform.IsChildOf(Transform);
        Array.Clear(m_Hits, 0, count);
        return hidden;
    }

    // A level without a render canvas draws the view straight onto the screen and raises no render notice;
    // nor does the global map.
    protected override void OnAfterFrame()
    {
        if (GlobalMapController.IsGlobalMapLevel) { UpdatePosition(); return; }
        var player = Player.Instance;
        if (player == null || player!.FPCamera == null) return;
        if (player.FPCamera!.Camera.TargetTexture == null) UpdatePosition();
    }

    // The camera of the view the label is drawn over: the map camera on the global map, else the player's
    // (none without a player object).
    static Camera? ViewCamera()
    {
        if (GlobalMapController.IsGlobalMapLevel)
        {
            var map = GlobalMapCamera.Instance;
            return map == null ? null : map!.Camera;
        }
        var player = Player.Instance;
        var fp = player == null ? null : player!.FPCamera;
        return fp == null ? null : fp!.Camera;
    }

    // A label authored under the world object moves onto the HUD's markers panel, where it is drawn.
    protected override void OnStart()
    {
        var panel = SceneMarkersPanel.Instance;
        if (marker != null && panel != null && marker!.Transform.IsChildOf(Transform)) marker.Transform.Parent = panel!.Transform;
    }



    protected override void OnDestroyed()
    {
        if (m_Render is not null) RenderCanvas.OnRender -= m_Render;
        if (marker != null && !marker!.Transform.IsChildOf(Transform)) Destroy(marker.Object);
    }

    public void UpdatePosition()
    {
        if (marker == null) return;
        var cam = ViewCamera();
        if (cam == null) return;
        var d = Transform.Position - cam!.Transform.Position;
        // The label names what the player sees: in front and not behind a wall, a roof or the ground (the map's
        // labels stand over its terrain and are never hidden).
        bool shown = Vector3.Dot(d, cam.Transform.Forward) > 0
            && (GlobalMapController.IsGlobalMapLevel || !Hidden(cam.Transform.Position, d));
        if (marker!.Object.ActiveSelf != shown) marker.Object.SetActive(shown);
        if (!shown) return;
        float distance = d.Length();
        marker.Transform.LocalScale = new Vector3(sizeOverDistance.Evaluate(distance));
        if (group != null) group!.alpha = alphaOverDistance.Evaluate(distance);
        var screen = cam.WorldToScreenPoint(Transform.Position);
        // The view is drawn at the resolution ratio while the render canvas draws it into its buffer.
        float ratio = cam.TargetTexture != null ? QualityManager.ResolutionRatio : 1;
        if (ratio <= 0) ratio = 1;
        marker.Transform.Position = new Vector3(screen.X / ratio, screen.Y / ratio, 0);
    }
}

/// The HUD panel that holds the scene markers' labels.
public class SceneMarkersPanel : Behaviour
{
    static SceneMarkersPanel? instance;
    public static SceneMarkersPanel? Instance => instance == null ? null : instance;

    protected override void OnWake() => instance = this;
}
