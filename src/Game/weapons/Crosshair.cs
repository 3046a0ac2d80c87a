using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// The HUD crosshair, one per scene. It shows the look of the weapon in hand, or the icon of the interactable
/// looked at; after every frame a thin sphere cast along the view tints it by the layer under it and decides
/// whether an enemy within the weapon's reach is aimed at, which the touch input's automatic fire reads. It is
/// hidden while the player zooms through a weapon or looks through the binoculars.
public class Crosshair : Behaviour
{
    public enum STATE { None = 0, ItemSelected = 1 }

    /// How the crosshair reacts to one layer.
    [Serializable]
    public class LayerSetup
    {
        /// A physics layer's name.
        public string layerName = "";
        public Color layerColor = Color.Black;
        public bool isEnemy;
        [Transient] public int layer = -1;

        public string LayerName => layerName;
        /// The layer's number, looked up by name on first use and kept (-1 for an unknown name).
        public int Layer
        {
            get
            {
                if (layer < 0) layer = Layers.Find(layerName);
                return layer;
            }
        }
        public bool IsEnemy => isEnemy;

        public void Setup(Image image) => image.color = layerColor;
    }

    static Crosshair? crosshair;
    static Sprite? alpha;

    /// Image size while an interactable's icon is shown.
    public Vector2 itemImageSize = new(30, 30);
    /// The layers the crosshair reacts to, in priority order.
    public LayerSetup[] layerView = Array.Empty<LayerSetup>();
    [Transient] public Image? m_image;
    [Transient] public int mask;
    [Transient] public int selectedLayer = -1;
    [Transient] public STATE state = STATE.None;
    [Transient] public Color defaultColor = Color.White;
    [Transient] public Sprite? defaultSprite;
    [Transient] public Vector2 defaultRectSize;
    [Transient] public CrosshairSetup? lastSetup;
    [Transient] public bool aimingEnemy;
    RectTransform? m_rect;

    Action<CrosshairSetup?>? m_UpdateView;
    Action? m_OnReloadEnd;
    Action<InteractionObject?>? m_SetSprite;

    /// The registered crosshair; when it is gone, the scene's crosshair, found by type and kept.
    public static Crosshair? CurrentCrosshair
    {
        get
        {
            if (crosshair == null) crosshair = EngineObject.FindFirst<Crosshair>();
            return crosshair == null ? null : crosshair;
        }
    }

    /// The shared 1 × 1 fully transparent sprite shown for a weapon look without a sprite.
    public static Sprite Alpha
    {
        get
        {
            if (alpha is null)
            {
                var texture = new Texture2D(1, 1, "Crosshair alpha");
                texture.SetPixel(0, 0, new Color(0, 0, 0, 0));
                alpha = new Sprite(texture, new ScreenRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), name: "Crosshair alpha");
            }
            return alpha;
        }
    }

    /// An enemy is under the crosshair within reach; never while input is frozen.
    public bool AimingEnemy => !EventManager.Instance.IsInputFreezed && aimingEnemy;

    /// False while the player zooms through a weapon or looks through the binoculars.
    public bool ShouldBeVisible
    {
        get
        {
            var player = Player.Instance;
            var bus = player == null ? null : player.FPPlayer;
            if (bus == null) return true;
            return !(bus.Zoom is not null && bus.Zoom.Active) && !(bus.Binoculars is not null && bus.Binoculars.Active);
        }
    }

    protected override void OnWake()
    {
        crosshair = this;
        _ = Alpha;
        m_image = Get<Image>();
        m_rect = Get<RectTransform>();
        if (m_image != null)
        {
            defaultRectSize = m_rect != null ? m_rect.SizeDelta : Vector2.Zero;
            defaultSprite = m_image.sprite;
            defaultColor = m_image.color;
            if (!m_image.Enabled) m_image.Enabled = true;
        }
        mask = 0;
        foreach (var entry in layerView)
            if (entry is not null && entry.Layer >= 0) mask |= 1 << entry.Layer;
        selectedLayer = -1;
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnUpdateCrosshair += m_UpdateView ??= UpdateView;
        events.OnLevelReloadEnd += m_OnReloadEnd ??= OnLevelReloadEnd;
        events.OnGetInteractionObject += m_SetSprite ??= SetSprite;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnUpdateCrosshair -= m_UpdateView;
        events.OnLevelReloadEnd -= m_OnReloadEnd;
        events.OnGetInteractionObject -= m_SetSprite;
    }

    /// Shows a weapon look; without one the default look. While an icon is shown the look is only kept for
    /// later.
    public void UpdateView(CrosshairSetup? setup)
    {
        if (setup is not null)
        {
            if (state != STATE.ItemSelected && m_image != null)
            {
                m_image.sprite = setup.Sprite ?? Alpha;
                SetSize(setup.Size);
                m_image.Enabled = setup.Sprite is not null;
            }
            lastSetup = setup;
        }
        else if (state != STATE.ItemSelected) SetDefault();
        selectedLayer = -1;
    }

    public void SetDefault()
    {
        if (m_image != null)
        {
            m_image.color = defaultColor;
            m_image.sprite = defaultSprite;
            SetSize(defaultRectSize);
            m_image.Enabled = true;
        }
        lastSetup = null;
    }

    /// Shows (true) the image again with the last weapon look, or hides it; the next pass after the frame sets
    /// its visibility from ShouldBeVisible again.
    public void SetImageEnabled(bool enable)
    {
        if (m_image == null) return;
        if (enable)
        {
            if (m_image.Enabled) return;
            if (lastSetup is not null) UpdateView(lastSetup);
            else SetDefault();
        }
        else if (m_image.Enabled) m_image.Enabled = false;
    }

    /// The interactable looked at: its icon in white, or back to the weapon look when it has none.
    public void SetSprite(InteractionObject? interactionObject)
    {
        var icon = interactionObject is null ? null : interactionObject.GetSprite;
        if (icon is null)
        {
            state = STATE.None;
            UpdateView(lastSetup);
            return;
        }
        state = STATE.ItemSelected;
        if (m_image != null)
        {
            m_image.sprite = icon;
            m_image.color = Color.White;
            SetSize(itemImageSize);
            m_image.Enabled = true;
        }
        selectedLayer = -1;
    }

    void OnLevelReloadEnd()
    {
        var player = Player.Instance;
        var weapon = player == null ? null : player.UsedWeapon;
        UpdateView(weapon == null ? null : weapon.CrosshairView);
    }

    void SetSize(Vector2 size)
    {
        if (m_rect != null) m_rect.SizeDelta = size;
    }

    protected override void OnAfterFrame()
    {
        if (m_image == null) return;
        bool visible = ShouldBeVisible;
        if (m_image.Enabled != visible) m_image.Enabled = visible;
        if (state == STATE.ItemSelected || EventManager.Instance.IsInputFreezed) return;
        var player = Player.Instance;
        var fpCamera = player == null ? null : player.FPCamera;
        if (fpCamera == null) return;
        var view = fpCamera.Camera.Transform;
        if (Physics.SphereCast(view.Position, 0.2f, view.Forward, out var hit, 200, mask))
        {
            int layer = hit.Collider.Object.Layer;
            if (layer == selectedLayer) return;
            foreach (var entry in layerView)
            {
                if (entry is null || entry.Layer != layer) continue;
                entry.Setup(m_image);
                selectedLayer = layer;
                var weapon = player!.UsedWeapon;
                aimingEnemy = entry.IsEnemy && weapon != null && weapon.EffectiveDistance >= hit.Distance;
                return;
            }
            return;
        }
        if (selectedLayer >= 0)
        {
            m_image.color = defaultColor;
            selectedLayer = -1;
        }
        aimingEnemy = false;
    }
}
