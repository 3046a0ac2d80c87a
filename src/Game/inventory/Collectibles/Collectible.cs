using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Collectibles;

/// A document hanging in the world on a world-space canvas, brought to the screen to be read and hung back.
public class Collectible : Behaviour
{
    public TextAsset? textFile;
    public Hook onShow = new();
    public Hook onHide = new();
    [Transient] public bool inputFreezed;
    [Transient] public Vector2 initialRect;
    [Transient] public Vector3 initialScale, initialPosition;
    [Transient] public Quaternion initialRotation = Quaternion.Identity;
    public List<Label?> texts = new();
    [Transient] public CollectableText? localizedTexts;
    [Transient] public Transform? root;
    System.Action? m_Language;

    public Hook OnShow => onShow;
    public Hook OnHide => onHide;

    protected override void OnStart()
    {
        if (textFile == null) { Log.Error("File is not set for collectible " + Object.Name); return; }
        root = Transform.Parent;
        localizedTexts = Parse(textFile!);
        SetTexts();
        var rect = RectTransform.Of(Object);
        initialRect = rect.SizeDelta;
        initialScale = Transform.LocalScale;
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    /// Reads the first document's text once and drops it, while a scene loads: the documents' starts in its first
    /// frame then find the text reader built (a host with a loading time to spend calls it).
    public static void ReadFirstTextOnce()
    {
        foreach (var c in FindAll<Collectible>(true))
            if (c.textFile != null) { FieldJson.TryRead<CollectableText>(c.textFile!.Text, out _, out _); return; }
    }

    /// The record of the text file; a file that is not one logs an error naming it and gives no texts.
    static CollectableText Parse(TextAsset file)
    {
        if (FieldJson.TryRead<CollectableText>(file.Text, out var record, out var error) && record is not null)
            return record;
        Log.Error("The collectible text " + file.Name + " is not a collectable text: " + error);
        return new CollectableText();
    }

    protected override void OnEnabled() => LocalizationManager.OnLanguageChanged.AddListener(m_Language ??= SetTexts);

    protected override void OnDisabled()
    {
        if (m_Language is not null) LocalizationManager.OnLanguageChanged.RemoveListener(m_Language);
    }

    /// Each text element shows its bundle in the current language; elements past the bundles stay as they are.
    public void SetTexts()
    {
        if (localizedTexts is null) return;
        int n = Math.Min(texts.Count, localizedTexts.strings.Count);
        for (int i = 0; i < n; i++)
        {
            var label = texts[i];
            if (label == null) { Log.Error("Null ui text " + Object.Name); continue; }
            label!.Text = localizedTexts.strings[i];
        }
    }

    public void Show()
    {
        SetTexts();
        // The canvas is found first: without one the document stays in the world and input is not locked.
        var canvas = Get<Canvas>();
        if (canvas == null) { Log.Error("No canvas on collectible " + Object.Name); return; }
        EventManager.Instance.LockInput(this);
        inputFreezed = true;
        Transform.SetParent(null, true);
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        canvas!.Mode = CanvasMode.ScreenOverlay;
        onShow.Invoke();
    }

    public void Hide()
    {
        if (inputFreezed) EventManager.Instance.UnlockInput(this);
        var canvas = Get<Canvas>();
        if (canvas == null) { Log.Error("No canvas on collectible " + Object.Name); return; }
        Transform.SetParent(root, true);
        canvas!.Mode = CanvasMode.WorldSpace;
        RectTransform.Of(Object).SizeDelta = initialRect;
        Transform.LocalScale = initialScale;
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        onHide.Invoke();
    }
}
