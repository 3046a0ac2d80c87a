using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The pictures of catalogue items that every item screen shows: each item's pickup model drawn once, seen a
/// little from above and from the side that best fills its footprint, through a studio-lit orthographic camera
/// into a picture of the footprint's shape with a clear background, kept for the process by pickup path. The
/// engine only describes the draw (a one-off camera pass); the desktop draws it and hands the pixels back. Where
/// nothing draws pictures (headless), or the item has no model, there is no picture: the icon keeps its
/// template's own picture and shows the item's name on it.
public static class ItemIcons
{
    /// Pixels of the picture per grid cell of the footprint.
    public const int PixelsPerCell = 96;
    /// Share of the picture's shorter side left clear around the model.
    const float Margin = 0.08f;
    /// The view: the model turned this far about its upright axis from a side view, and tipped toward the
    /// camera this far, so its top and one more face show; a flat thing lying down is seen from higher up.
    const float Turn = -22f, Tip = 20f, HighTip = 65f;

    static readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);
    static readonly List<ItemInspector.RenderInfo> parts = new();
    static SceneObject? holder;
    static Camera? camera;

    [RunAtEngineStart]
    internal static void Forget()
    {
        pictures.Clear();
        holder = null;
        camera = null;
    }

    /// The item's picture, drawn on first use; none when the item has no model or nothing can draw it.
    public static Sprite? PictureOf(BaseItem? item)
    {
        if (item is null || string.IsNullOrEmpty(item.PickUpPath)) return null;
        var size = Footprint(item);
        string key = item.PickUpPath + "|" + size.X + "x" + size.Y;
        if (pictures.TryGetValue(key, out var known)) return known;
        var picture = Draw(item, size);
        pictures[key] = picture;
        return picture;
    }

    /// Draws the pictures of every item the catalogue lists, for a host that has a loading time to spend: the item
    /// screens of the first frames then find them drawn. False, drawing nothing, while there is no catalogue yet
    /// (a first start, until the item database has prepared its files).
    public static bool DrawCatalogue()
    {
        if (!Fallow.Engine.Platform.Files.Exists(ItemDatabase.DefaultDatabasePath)) return false;
        foreach (var item in SQLite.GetAllItems(false)) PictureOf(item);
        return true;
    }

    // Columns by rows, at least one cell each way.
    static (int X, int Y) Footprint(BaseItem item) => (Math.Max(1, item.IconSize.column), Math.Max(1, item.IconSize.row));

    static Sprite? Draw(BaseItem item, (int X, int Y) cells)
    {
        var template = ObjectManager.Instance.GetLoadedPrefab(item.PickUpPath);
        if (template == null) return null;
        parts.Clear();
        ItemInspector.CollectParts(template!, null, parts);
        if (parts.Count == 0) return null;
        int width = cells.X * PixelsPerCell, height = cells.Y * PixelsPerCell;
        var view = BestView(width / (float)height, out var box);
        return Picture(width, height, view, box, "Icon " + item.PickUpPath);
    }

    /// A head-and-shoulders picture of a character as it stands now (the top part of its figure, seen from the
    /// front and a little to the side), for the windows that show whom the player deals with; none when it has
    /// nothing to draw or nothing draws pictures. Drawn anew on each call.
    public static Sprite? PortraitOf(SceneObject? character)
    {
        if (character == null) return null;
        parts.Clear();
        ItemInspector.CollectParts(character!, null, parts);
        if (parts.Count == 0) return null;
        // The figure faces along its own forward; turned about, it faces the camera.
        var view = Rotations.AngleAxis(-8, Vector3.UnitX) * Rotations.AngleAxis(180 + Turn, Vector3.UnitY);
        var whole = ItemInspector.PartsBounds(parts, view);
        float top = whole.Max.Y, shown = whole.Size.Y * 0.32f;
        var head = new Bounds(new Vector3(whole.Center.X, top - shown / 2, whole.Center.Z), new Vector3(shown, shown, whole.Size.Z));
        return Picture(PortraitPixels, PortraitPixels, view, head, "Portrait " + character.Name);
    }

    /// Pixels of a portrait's side.
    public const int PortraitPixels = 128;

    // Draws the collected parts, turned by `view`, with `box` (in the turned space) centred in a picture of that
    // size with a margin; what lies outside the box's height or width is cut off by the picture's edges.
    static Sprite? Picture(int width, int height, Quaternion view, Bounds box, string name)
    {
        float aspect = width / (float)height;
        var eye = Eye();
        float halfHeight = MathF.Max(box.Size.Y / 2, box.Size.X / 2 / aspect) / (1 - 2 * Margin);
        eye.Orthographic = true;
        eye.OrthographicSize = MathF.Max(halfHeight, 1e-3f);
        eye.Aspect = aspect;
        eye.NearClip = 0.01f;
        eye.FarClip = box.Size.Z + 1;
        var target = RenderTexture.GetTemporary(width, height, 24);
        eye.TargetTexture = target;
        // The box, turned into the view, stands centred just past the near plane.
        var place = Matrix4x4.CreateFromQuaternion(view)
                    * Matrix4x4.CreateTranslation(new Vector3(-box.Center.X, -box.Center.Y, -box.Min.Z + 0.5f))
                    * eye.Transform.LocalToWorld;
        foreach (var part in parts)
        {
            var world = Matrix4x4.CreateScale(part.scale) * Matrix4x4.CreateFromQuaternion(part.rotation) * Matrix4x4.CreateTranslation(part.position) * place;
            foreach (var m in part.materials) RenderModule.DrawMesh(part.mesh, world, m.material, ItemInspector.DrawLayer, eye);
        }
        parts.Clear();
        eye.Render();
        var picture = new Texture2D(width, height, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        bool drawn = picture.ReadPixels(target);
        RenderTexture.ReleaseTemporary(target);
        eye.TargetTexture = null;
        if (!drawn || !AnyOpaque(picture)) return null;
        return Sprite.FromTexture(picture, name);
    }

    /// The view turn that shows the parts best in a frame of that shape. The candidates are the side views
    /// along either axis, each also laid on its side, then the same from higher up; each is scored by the share
    /// of the fitted frame its outline covers, times the square of how much of the model it shows against the
    /// view that shows most (so a flat thing is not seen edge-on). A view earlier in the list is kept unless a
    /// later one scores clearly more.
    static Quaternion BestView(float aspect, out Bounds box)
    {
        Span<float> tips = stackalloc float[] { Tip, HighTip };
        Span<float> yaws = stackalloc float[] { 90, 0 };
        Span<float> rolls = stackalloc float[] { 0, 90 };
        Span<Quaternion> views = stackalloc Quaternion[tips.Length * yaws.Length * rolls.Length];
        Span<float> outlines = stackalloc float[views.Length];
        int n = 0;
        float most = 0;
        foreach (var tipAngle in tips)
            foreach (var roll in rolls)
                foreach (var yaw in yaws)
                {
                    // The top tips toward the camera (which looks along +z).
                    var tip = Rotations.AngleAxis(-tipAngle, Vector3.UnitX);
                    views[n] = Rotations.AngleAxis(roll, Vector3.UnitZ) * tip * Rotations.AngleAxis(yaw + Turn, Vector3.UnitY);
                    outlines[n] = Outline(views[n]);
                    most = MathF.Max(most, outlines[n]);
                    n++;
                }
        var best = Quaternion.Identity;
        box = default;
        float bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            var b = ItemInspector.PartsBounds(parts, views[i]);
            float w = b.Size.X, h = b.Size.Y;
            if (w <= 0 || h <= 0 || most <= 0) continue;
            float frameH = MathF.Max(h, w / aspect);
            float shown = outlines[i] / most;
            float score = outlines[i] / (frameH * aspect * frameH) * shown * shown;
            if (score > bestScore * 1.1f) { bestScore = score; best = views[i]; box = b; }
        }
        if (bestScore < 0) box = ItemInspector.PartsBounds(parts, best);
        return best;
    }

    // The area the parts cover seen along the view: their triangles' area there, halved for the back faces.
    static float Outline(Quaternion view)
    {
        float area = 0;
        foreach (var part in parts)
        {
            var vertices = part.mesh.Vertices;
            var triangles = part.mesh.Triangles;
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                var a = ItemInspector.PartPoint(part, vertices[triangles[i]], view);
                var c = ItemInspector.PartPoint(part, vertices[triangles[i + 1]], view);
                var d = ItemInspector.PartPoint(part, vertices[triangles[i + 2]], view);
                area += MathF.Abs((c.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (c.Y - a.Y)) / 2;
            }
        }
        return area / 2;
    }

    static bool AnyOpaque(Texture2D picture)
    {
        var pixels = picture.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] > 0) return true;
        return false;
    }

    // One hidden camera for every picture, kept across scene loads. It stays disabled: it draws only when asked,
    // only what it is given (it sees no layer of the world), under its own light.
    static Camera Eye()
    {
        if (camera != null && holder != null) return camera!;
        holder = new SceneObject("Item pictures") { Hidden = true };
        holder.Transform.Position = new Vector3(0, -1000, 0);
        EngineObject.KeepAcrossLoads(holder);
        camera = holder.Add<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 0;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.StudioLighting = true;
        return camera;
    }
}
