using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The full-screen item view: the meshes of the item's pickup template are drawn each frame straight into the
/// view's own camera (nothing is placed in the world), turned by dragging or slowly by themselves, beside the
/// item's pages of text; showing the text counts as reading.
public class ItemInspector : Behaviour
{
    /// One drawn material of a part: the sub-mesh and material slot, and the material.
    public struct MaterialInfo
    {
        public int index;
        public Material material;
    }

    /// One part to draw, taken from one renderer of the template.
    public sealed class RenderInfo
    {
        public Mesh mesh = null!;
        public readonly List<MaterialInfo> materials = new();
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 scale = Vector3.One;
    }

    public const int DrawLayer = 20;

    public Material? testMaterial;
    public float autoRotationSpeed = 5;
    public float autoRotationDelay = 3;
    public float sensitivity = 0.2f;
    public float drawingShift = 10;
    public RawImage? image;
    public Camera? cameraToRender;
    public CanvasGroup? textGroup;
    public Button? showTextButton, nextButton, previousButton;
    public SceneObject? disablable;
    public Label? text, itemName;
    public float weaponFov = 5;
    public float defaultFov = 10;
    [Transient] public BaseItem? itemToShow;
    [Transient] public int currentPage;
    [Transient] public List<string> pages = new();
    [Transient] public bool isVisible;
    [Transient] public Quaternion rotation = Quaternion.Identity;
    [Transient] public Vector3 shift;
    [Transient] public RenderTexture? texture;
    [Transient] public List<RenderInfo> infos = new();
    [Transient] public float lastInputUpdate;
    SceneObject? m_Template;
    Vector2 viewOffset, swipeOffset;
    RectTransform? swipeArea;
    Vector3 modelCentre;
    float modelSize, modelRadius;
    Action<Player>? m_OnDie;
    CanvasGroup? group;

    CanvasGroup? Group => group != null ? group : group = Get<CanvasGroup>();

    protected override void OnWake()
    {
        SetGroup(false);
        SetState(false);
    }

    protected override void OnStart()
    {
        if (image != null)
        {
            viewOffset = RectTransform.Of(image!.Object).AnchoredPosition;
            var rect = RectTransform.Of(image!.Object).Rect;
            texture = new RenderTexture(Math.Max(1, (int)rect.Width), Math.Max(1, (int)rect.Height), 32, "ItemInspector");
            image.texture = texture;
            image.color = Color.White;
            if (cameraToRender != null) cameraToRender!.TargetTexture = texture;
        }
        var swipe = Object.GetInChildren<ItemInspectorSwipePanel>(true);
        if (swipe != null)
        {
            swipe!.OnDragEvent.AddListener(OnDrag);
            swipeArea = RectTransform.Of(swipe.Object);
            swipeOffset = swipeArea.AnchoredPosition;
        }
        if (showTextButton != null) showTextButton!.onClick.AddListener(() => SetTextState(!(textGroup != null && textGroup!.interactable)));
        if (nextButton != null) nextButton!.onClick.AddListener(() => SetPage(currentPage + 1));
        if (previousButton != null) previousButton!.onClick.AddListener(() => SetPage(currentPage - 1));
        EventManager.Instance.OnPlayerDie += m_OnDie ??= _ => Hide();
        lastInputUpdate = 0;
        if (!isVisible && disablable != null) disablable!.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (m_OnDie is not null) EventManager.Instance.OnPlayerDie -= m_OnDie;
    }

    /// Shows the item: its model, its name and its pages.
    public void SetVisible(BaseItem item)
    {
        if (item is null) return;
        bool wasVisible = isVisible;
        itemToShow = item;
        if (itemName != null) itemName!.Text = LocalizationManager.GetLocalized(item.Name);
        if (disablable != null) disablable!.SetActive(true);
        SetGroup(true);
        isVisible = true;
        rotation = Quaternion.Identity;
        infos.Clear();
        m_Template = ObjectManager.Instance.GetLoadedPrefab(item.PickUpPath);
        var initial = m_Template == null ? null : m_Template!.Get<ItemInspectorInitialParameters>();
        float fov;
        if (initial != null)
        {
            rotation = initial!.InitialRotation;
            shift = initial.Shift;
            fov = initial.FOW;
        }
        else
        {
            shift = Vector3.Zero;
            fov = item is WeaponItem ? weaponFov : defaultFov;
        }
        if (cameraToRender != null) cameraToRender!.FieldOfView = fov;
        if (m_Template != null) CollectParts(m_Template!, item, infos);
        MeasureModel();
        pages = item.Preview is { Count: > 0 } preview ? new List<string>(preview) : new List<string> { item.Description ?? "" };
        FillPages();
        SetTextState(false);
        SetPage(0);
        bool readable = pages.Count > 0 && (item.IsOwnedByPlayer || m_Template == null || m_Template!.Get<TextReadDisallower>() == null);
        if (showTextButton != null) showTextButton!.Object.SetActive(readable);
        if (nextButton != null) nextButton!.Object.SetActive(pages.Count > 1);
        if (previousButton != null) previousButton!.Object.SetActive(pages.Count > 1);
        lastInputUpdate = 0;
        // Showing a second item over the first keeps the one request already raised.
        if (!wasVisible)
        {
            EventManager.Instance.SetCameraRenderingState(true);
            EventManager.Instance.SendPreviewStateChanged(true);
        }
        SetState(true);
    }

    /// Hides the view; only a shown view raises its closing notices.
    public void Hide()
    {
        SetGroup(false);
        if (disablable != null) disablable!.SetActive(false);
        SetState(false);
        if (!isVisible) return;
        isVisible = false;
        EventManager.Instance.SetCameraRenderingState(false);
        EventManager.Instance.SendPreviewStateChanged(false);
    }

    public void SetState(bool enable) => Disabler.SetState(Object, enable);

    void SetGroup(bool shown)
    {
        var g = Group;
        if (g == null) return;
        g!.alpha = shown ? 1 : 0;
        g.interactable = g.blocksHits = shown;
    }

    /// The parts to draw of an item's pickup template: one per active renderer with a mesh, in the order found,
    /// posed in the template root's space. An attachment part is left out when the item does not carry it;
    /// without an item (the catalogue's look) every attachment part is left out.
    public static void CollectParts(SceneObject template, BaseItem? item, List<RenderInfo> into)
    {
        var root = template.Transform;
        var rootScale = root.LossyScale;
        var inverse = Quaternion.Inverse(root.Rotation);
        foreach (var renderer in template.GetAllInChildren<MeshRenderer>(true))
        {
            if (!ActiveBelow(renderer.Object, template) || !renderer.Enabled) continue;
            // An attachment part may hold its meshes in children.
            var attachment = renderer.Object.GetInParents<PickupAttachment>(true);
            if (attachment != null && (item is null || !attachment!.ShouldBeActiveOnItem(item))) continue;
            // A renderer without a mesh of its own has nothing to draw.
            var mesh = renderer.Mesh;
            if (mesh == null) continue;
            var info = new RenderInfo
            {
                mesh = mesh!,
                position = root.InverseTransformPoint(renderer.Transform.Position) * rootScale,
                rotation = renderer.Transform.Rotation * inverse,
                scale = renderer.Transform.LossyScale,
            };
            var materials = renderer.SharedMaterials;
            for (int i = 0; i < materials.Length; i++)
                if (materials[i] is { } m) info.materials.Add(new MaterialInfo { index = i, material = m });
            info.materials.Sort((a, b) => a.material.RenderQueue.CompareTo(b.material.RenderQueue));
            into.Add(info);
        }
    }

    /// A part's vertex in the template root's space, turned by `view`.
    public static Vector3 PartPoint(RenderInfo part, Vector3 vertex, Quaternion view)
        => Vector3.Transform(part.position + Vector3.Transform(vertex * part.scale, part.rotation), view);

    /// The box around every vertex of the parts, turned by `view`; the empty box at the origin without parts.
    public static Bounds PartsBounds(List<RenderInfo> parts, Quaternion view)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
            foreach (var v in part.mesh.Vertices)
            {
                var p = PartPoint(part, v, view);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        if (min.X > max.X) return new Bounds(Vector3.Zero, Vector3.Zero);
        return new Bounds((min + max) / 2, max - min);
    }

    static bool ActiveBelow(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.Object == root) return true;
            if (!t.Object.ActiveSelf) return false;
        }
        return true;
    }

    void FillPages()
    {
        if (m_Template == null) return;
        var values = m_Template!.GetAll<IDescriptionStringProvider>().Select(p => (object?)p.Value).ToArray();
        for (int i = 0; i < pages.Count; i++)
        {
            try { pages[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, pages[i], values); }
            catch (FormatException e)
            {
                Log.Error("Error filling description " + e.Message + " " + e.StackTrace);
                return;
            }
        }
    }

    /// Turns the model by a drag.
    public void OnDrag(Vector3 delta)
    {
        var d = delta * sensitivity;
        rotation = Rotations.AngleAxis(-d.X, Vector3.UnitY) * Rotations.AngleAxis(d.Y, Vector3.UnitX) * rotation;
        rotation = Rotations.Euler(Rotations.ToEuler(rotation));
        lastInputUpdate = (float)GameTime.RealNow;
    }

    /// Shows or hides the page text; showing it runs the template's read handlers, each in its own guard.
    public void SetTextState(bool state)
    {
        if (textGroup != null)
        {
            textGroup!.alpha = state ? 1 : 0;
            textGroup.interactable = textGroup.blocksHits = state;
        }
        PlaceView(state);
        if (!state || m_Template == null) return;
        foreach (var handler in m_Template!.GetAll<IReadHandler>())
        {
            try { handler.OnStartReading(); }
            catch (Exception e) { Log.Error("Error invoking handler " + e.Message + " " + e.StackTrace); }
        }
    }

    public void SetPage(int page)
    {
        if (pages.Count == 0) return;
        currentPage = Math.Clamp(page, 0, pages.Count - 1);
        if (text != null) text!.Text = LocalizationManager.GetLocalized(pages[currentPage]);
        if (previousButton != null) previousButton!.interactable = currentPage != 0;
        if (nextButton != null) nextButton!.interactable = currentPage != pages.Count - 1;
    }

    protected override void OnAfterFrame()
    {
        if (isVisible) Draw();
    }

    // The picture stands in the middle of the screen; beside the page text it takes its laid-out place.
    void PlaceView(bool besideText)
    {
        if (image != null) RectTransform.Of(image!.Object).AnchoredPosition = besideText ? viewOffset : new Vector2(0, viewOffset.Y);
        if (swipeArea != null) swipeArea!.AnchoredPosition = besideText ? swipeOffset : new Vector2(0, swipeOffset.Y);
    }

    // The model is turned about the centre of its own parts (not about the template's origin, which may lie at
    // its foot), so it stays in the middle of the picture whichever way it is turned.
    void MeasureModel()
    {
        var box = PartsBounds(infos, Quaternion.Identity);
        modelCentre = box.Center;
        modelSize = MathF.Max(box.Size.X, MathF.Max(box.Size.Y, box.Size.Z));
        modelRadius = 0;
        foreach (var part in infos)
            foreach (var v in part.mesh.Vertices)
                modelRadius = MathF.Max(modelRadius, Vector3.Distance(PartPoint(part, v, Quaternion.Identity), modelCentre));
    }

    /// How far in front of the camera the model's centre is drawn: `drawingShift` times its largest size, and
    /// farther when that would let the turning model leave the narrower side of the view.
    public float ModelDistance(Camera camera)
    {
        float half = camera.FieldOfView * MathF.PI / 360f;
        float narrow = MathF.Min(half, MathF.Atan(MathF.Tan(half) * camera.Aspect));
        float fits = narrow > 0 ? modelRadius * 1.05f / MathF.Sin(narrow) : 0;
        return MathF.Max(modelSize * drawingShift, fits);
    }

    /// Draws every part for the view's camera: one request per material of each part.
    public void Draw()
    {
        if ((float)GameTime.RealNow - lastInputUpdate > autoRotationDelay && GameTime.Delta > 0)
        {
            rotation = Rotations.AngleAxis(autoRotationSpeed * GameTime.Delta, Vector3.UnitY) * rotation;
            rotation = Rotations.Euler(Rotations.ToEuler(rotation));
        }
        if (cameraToRender == null || infos.Count == 0) return;
        var camera = cameraToRender!.Transform;
        var p = camera.Position + camera.Forward * ModelDistance(cameraToRender!);
        var cameraRotation = camera.Rotation;
        var turnedCentre = Vector3.Transform(modelCentre, rotation);
        for (int i = 0; i < infos.Count; i++)
        {
            var part = infos[i];
            var position = p - turnedCentre + shift + Vector3.Transform(part.position, rotation);
            var orientation = cameraRotation * rotation * part.rotation;
            var world = Matrix4x4.CreateScale(part.scale) * Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(position);
            for (int m = 0; m < part.materials.Count; m++)
                RenderModule.DrawMesh(part.mesh, world, testMaterial != null ? testMaterial : part.materials[m].material, DrawLayer, cameraToRender);
        }
    }
}

/// The drag area of the item view: raises its hook with the pointer's movement since the last drag event.
public class ItemInspectorSwipePanel : Behaviour, IDragHandler
{
    public OnDragEvent onDrag = new();

    public OnDragEvent OnDragEvent => onDrag;

    public void OnDrag(PointerEvent e) => onDrag.Invoke(new Vector3(e.Delta.X, e.Delta.Y, 0));
}
