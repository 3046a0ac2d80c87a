using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.MiniGames;

namespace Fallow.Game;

/// The keypad screen: the player types digits and confirms; the right code wins, any other fails. Both close
/// the screen.
public class CodeLock : Behaviour, IMiniGame
{
    [Transient] public ICodeProvider? code;
    public float destroyDelay = 1.2f;
    public Hook onSuccess = new();
    public Hook onFailure = new();
    public Hook onCancel = new();
    bool wired;

    public Hook OnSuccess => onSuccess;
    public Hook OnFailure => onFailure;
    public Hook OnCancel => onCancel;

    public void StartGame(SceneObject creator)
    {
        code = creator == null ? null : creator.Get<ICodeProvider>();
        if (code is null) Log.Error("There is no code on the code lock's creator " + (creator == null ? "" : creator.Name));
        EventManager.Instance.LockInput(this);
        if (wired) return;
        wired = true;
        onSuccess.AddListener(Close);
        onFailure.AddListener(Close);
        onCancel.AddListener(() => EventManager.Instance.UnlockInput(this));
    }

    void Close()
    {
        EventManager.Instance.UnlockInput(this);
        Destroy(Object);
    }

    /// Compares the display with the code, exactly; a lock without a code never opens.
    public void TryEnter()
    {
        var field = Object.GetInChildren<MinigameTextField>(true);
        var typed = field == null ? "" : field!.Text;
        if (code is not null && string.Equals(typed, code.Code, StringComparison.Ordinal)) onSuccess.Invoke();
        else onFailure.Invoke();
    }

    /// Removes the whole screen (the root of the lock's hierarchy).
    public void CancelGame() => Destroy(Transform.Root.Object);
}
