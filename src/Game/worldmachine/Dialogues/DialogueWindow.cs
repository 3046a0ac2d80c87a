using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Base of the dialogue windows. A window registers with the dialogue windows manager when it is enabled and
/// destroys its root object when the game is left for the main menu; the dialogue system never disables it,
/// it only shows and hides it.
public abstract class DialogueWindow : Behaviour
{
    Action? m_SelfDestruct;

    protected override void OnEnabled()
    {
        var manager = DialogueWindowsManager.Instance;
        if (manager != null) manager!.RegisterDialogueWindow(this);
    }

    protected override void OnStart() => EventManager.Instance.OnGameExit += m_SelfDestruct ??= SelfDestruct;

    protected override void OnDestroyed()
    {
        var manager = DialogueWindowsManager.Instance;
        if (manager != null) manager!.UnregisterWindow(this);
        if (m_SelfDestruct is not null) EventManager.Instance.OnGameExit -= m_SelfDestruct;
    }

    void SelfDestruct() => Destroy(Transform.Root.Object);

    /// Invoked when the window is shown.
    public abstract Hook OnShow { get; }
    /// Invoked when the window is hidden.
    public abstract Hook OnHide { get; }
    public abstract bool IsVisible { get; set; }
    /// Empties the window's content.
    public abstract void Clear();
}
