using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// What a scene exit can use to take the player away.
public interface ITeleport
{
    void Use(Player player);
}

/// Changes level when the player uses it: by looking at it and interacting, through the scene exit placed
/// under it, or through a global-map entry point.
public class Teleport : Behaviour, InteractionObject, ITeleport
{
    /// The loading picture shown while the transfer runs.
    public Texture2D? image;
    public Transfer transfer = new();
    public LocalizedStringBundle m_name = new();
    public Sprite? m_icon;
    public Hook onSeenByPlayer = new();

    public Texture2D? Image => image;
    public Transfer Transfer => transfer;

    public void OnUse(Player player)
    {
        if (image != null) EventManager.Instance.SendOnSetLoadingScreen(image!);
        var app = ApplicationManager.Instance;
        if (app == null) { Engine.Platform.Log.Error("No application manager to change level to " + transfer.Scene.SceneName); return; }
        app!.ChangeLevel(transfer);
    }

    public Sprite? GetSprite => m_icon;
    public string? GetName => m_name;
    public bool CanInteract(Player player) => true;
    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();

    public void Use(Player player) => OnUse(player);
}
