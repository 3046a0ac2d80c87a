using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A compass and map marker: a fixed place, or a character whose marker follows it, hides while it is an
/// enemy of the player and shows the dead picture once it is dead. Enabled markers are listed in enabling
/// order; the compass reads that list each frame.
public class Marker : Behaviour
{
    static readonly List<Marker> markers = new();

    /// A fixed marker that follows no character.
    public bool isSceneMarker;
    /// The marker's picture.
    public Image? markerImage;
    /// The marker's own drawing surface; its enabled state says whether the marker is shown.
    public Canvas? markerCanvas;
    [Transient] public Sprite? deadImage;
    [Transient] public NPC? npc;
    [Transient] public Drelmak.HealthScript? health;
    [Transient] public TextLocalizator? localizator;
    [Transient] public EnablableObject? enablableObject;
    /// The flat picture the map camera draws, when the template has one.
    public MeshRenderer? mapPicture;
    public Material? deadMapMaterial;

    /// Follows the GPS page's notice (OnStateChanged): a marker so bound shows only while the page is open.
    public bool followGpsPage;
    Action<bool>? m_PageState;

    public static int MarkersCount => markers.Count;
    public static Marker GetMarker(int index) => markers[index];

    /// Whether the marker is shown: always without a canvas, else while its canvas is active and enabled.
    public bool Active => markerCanvas == null || markerCanvas!.IsActiveAndEnabled;

    /// The localizer's text in the current language; none without a localizer.
    public string? LocalizedText => localizator == null ? null : (string)localizator!.LocalizedString;

    public Sprite? CurrentSprite => markerImage == null ? null : markerImage!.sprite;

    bool Dead => health != null && health!.IsDead;

    protected override void OnWake()
    {
        localizator = Object.GetInChildren<TextLocalizator>(true);
        enablableObject = Get<EnablableObject>();
        if (followGpsPage) GPSPage.OnPageStateChanged += m_PageState = OnStateChanged;
    }

    /// Called by the character's marker owner once it made the marker.
    public void InitMarker(NPC? character, Sprite? image, Sprite? dead)
    {
        localizator = Object.GetInChildren<TextLocalizator>(true);
        if (localizator != null && character != null) localizator!.LocalizedString = character!.LocalizedNameBundle;
        deadImage = dead;
        var canvas = Object.GetInChildren<Canvas>(true);
        if (canvas != null) markerCanvas = canvas;
        if (markerImage != null) markerImage!.sprite = image;
        npc = character;
        health = character != null ? character!.Object.GetInParents<Drelmak.HealthScript>() : null;
    }

    protected override void OnEnabled()
    {
        markers.Add(this);
        UpdateMarkerCanvasImmediately();
        StartRoutine(UpdateMarkerCanvas());
    }

    protected override void OnDisabled()
    {
        markers.Remove(this);
        StopAllRoutines();
    }

    /// Decides whether a character's marker is shown: dead characters always, characters without a target or
    /// out of the scene never, the others while they are not the player's enemies.
    public void UpdateMarkerCanvasImmediately()
    {
        if (markerCanvas == null || npc == null) return;
        var player = Player.Instance;
        if (player == null) return;
        if (Dead) { Show(true); return; }
        var target = npc!.Target;
        if (target == null || !npc.Object.ActiveInHierarchy) { Show(false); return; }
        var own = player!.TargetScript;
        Show(own == null || !Drelmak.TargetScript.IsEnemies(own!, target!));
    }

    void Show(bool shown)
    {
        markerCanvas!.Enabled = shown;
        if (mapPicture != null) mapPicture!.Enabled = shown;
    }

    /// The refresh routine: a random first delay in real time, then every tenth of a game second.
    public IEnumerator<object?> UpdateMarkerCanvas()
    {
        yield return Wait.RealSeconds((float)zu_MathUtility.Source.NextDouble());
        while (true)
        {
            UpdateMarkerCanvasImmediately();
            yield return Wait.Seconds(0.1f);
        }
    }

    /// Shows the marker on the GPS page's notice, unless its enablable object says it is not visible.
    public void OnStateChanged(bool gpsPageState)
        => Object.SetActive(gpsPageState && (enablableObject == null || enablableObject!.IsVisible));


    protected override void OnDestroyed()
    {
        if (m_PageState is not null) GPSPage.OnPageStateChanged -= m_PageState;
    }

    protected override void OnAfterFrame()
    {
        if (isSceneMarker) return;
        if (npc == null) { Destroy(Object); return; }
        var at = npc!.Transform.Position;
        var map = MapCamera.Instance;
        float y = map != null ? map!.Transform.Position.Y - 5 : Transform.Position.Y;
        Transform.Position = new(at.X, y, at.Z);
        if (Dead)
        {
            if (markerImage != null) markerImage!.sprite = deadImage;
            if (mapPicture != null && deadMapMaterial != null) mapPicture!.SharedMaterial = deadMapMaterial;
        }
    }
}
