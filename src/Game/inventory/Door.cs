using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Navigation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A hinged door the player opens and closes by interaction: it swings about a world axis over game time,
/// may be locked (a lock component beside it decides whether it opens), and keeps its open and locked states
/// in the save store under "State of the door " plus its key.
public class Door : Behaviour, InteractionObject
{
    public enum LockState { Open = 0, Locked = 1 }
    public enum STATE { Open = 0, Close = 1 }
    public enum DIRECTION { Forward = 1, Backward = -1 }

    /// The saved record of a door.
    [StoreRecord]
    public class DoorState
    {
        public bool isLockOpened;
        public bool isDoorOpened;
    }

    /// The prefix of a door's save key.
    public static string doorKey = "State of the door ";

    public Hook onSeenByPlayer = new();
    public string key = "";                          // the door's part of the save key; empty: not restored
    public LockState lockState = LockState.Open;
    public LocalizedStringBundle openName = new();
    public LocalizedStringBundle lockedName = new();
    public LocalizedStringBundle lockedText = new();  // shown when a locked door does not open
    [Transient] public NavObstacle? obstacle;
    public Sprite? openIcon;
    public Sprite? lockedIcon;
    [Transient] public Quaternion originalRotation = Quaternion.Identity;   // the closed pose
    public float moveSpeed = 1;                       // degrees per second of game time
    public float rotationAngle = 90;                  // opening angle, degrees
    public STATE state = STATE.Open;
    public DIRECTION direction = DIRECTION.Forward;
    public List<SoundClip?> sound = new();            // one is drawn at the start of every swing
    public Vector3 doorUpInWorldSpace = Vector3.UnitY; // the hinge axis
    public SoundClip? cantOpenSound;
    SoundSource? m_AudioSource;
    [Transient] public bool moveNow;

    Action? m_OnSave, m_OnLoad;

    /// True while the door is open.
    public bool State => state == STATE.Open;
    /// True while the door is locked.
    public bool IsLocked => lockState == LockState.Locked;

    SoundSource? AudioSource => m_AudioSource == null ? m_AudioSource = Get<SoundSource>() : m_AudioSource;

    protected override void OnWake()
    {
        obstacle = Object.GetInChildren<NavObstacle>(true);
        if (obstacle != null) obstacle!.carve = false;
        originalRotation = Transform.Rotation;
    }

    protected override void OnStart()
    {
        StartRoutine(Rotate(true, state));
        EventManager.Instance.OnSaveGame += m_OnSave ??= OnSave;
        EventManager.Instance.OnLoadGame += m_OnLoad ??= OnLoad;
        OnLoad();
    }

    protected override void OnDestroyed()
    {
        if (m_OnSave is not null) EventManager.Instance.OnSaveGame -= m_OnSave;
        if (m_OnLoad is not null) EventManager.Instance.OnLoadGame -= m_OnLoad;
    }

    public void Lock() => lockState = LockState.Locked;
    public void Unlock() => lockState = LockState.Open;

    /// Sets the state without moving the door (for designer hooks).
    public void SetState(STATE newState)
    {
        if (state != newState) state = newState;
    }

    // ---- the interaction

    public void OnUse(Player player)
    {
        if (moveNow) return;
        if (lockState == LockState.Locked)
        {
            var doorLock = Object.Get<ILock>();
            if (doorLock is not null && doorLock.TryOpen()) lockState = LockState.Open;
            else if (Object.Get<MiniGames.MiniGameController>() is { } game)
            {
                // A code lock or another game decides; its success hook unlocks and opens the door.
                game.StartGame();
                return;
            }
            else
            {
                var ui = UIManager.Instance;
                if (ui != null) ui!.ShowText(lockedText);
                if (cantOpenSound is not null && AudioSource != null) AudioSource!.PlayOneShot(cantOpenSound);
                return;
            }
        }
        Open();
    }

    public Sprite? GetSprite
    {
        get
        {
            if (lockState == LockState.Locked && Object.Get<ILock>() is { Image: { } picture }) return picture;
            return lockState != LockState.Open ? lockedIcon : openIcon;
        }
    }

    public string? GetName => lockState != LockState.Open ? lockedName : openName;

    public bool CanInteract(Player player) => !moveNow;

    public void OnSeenByPlayer() => onSeenByPlayer.Invoke();

    /// Swings the door to its other state; nothing while it swings.
    public void Open()
    {
        if (moveNow) return;
        StopAllRoutines();
        StartRoutine(Rotate(false, state == STATE.Open ? STATE.Close : STATE.Open));
    }

    // ---- a door whose opening an animator plays (the hinged figure's controller calls these by its clip's events)

    /// The clip's swing begins: the door's own swing stops and a use does nothing until the clip ends.
    public void OnOpeningStarted()
    {
        StopAllRoutines();
        moveNow = true;
    }

    /// The clip's swing ends: the door stands open in its own open pose and is used as usual again.
    public void OnOpened()
    {
        StopAllRoutines();
        StartRoutine(Rotate(true, STATE.Open));
    }

    /// The swing: over rotationAngle / moveSpeed seconds of game time, or at once.
    public IEnumerator Rotate(bool immediate, STATE targetState)
    {
        moveNow = true;
        float angle = targetState == STATE.Open ? rotationAngle * (int)direction : 0;
        var target = Rotations.AngleAxis(-angle, doorUpInWorldSpace) * originalRotation;
        var start = Transform.Rotation;
        if (immediate)
        {
            Transform.Rotation = target;
            state = targetState;
            moveNow = false;
            yield break;
        }
        PlaySwingSound();
        float total = rotationAngle / moveSpeed, remaining = total;
        double end = GameTime.Now + total;
        while (GameTime.Now < end)
        {
            remaining -= GameTime.Delta;
            float t = Math.Clamp(1 - remaining / total, 0, 1);
            Transform.Rotation = Quaternion.Slerp(start, target, t);
            yield return null;
        }
        Transform.Rotation = target;
        state = targetState;
        moveNow = false;
    }

    void PlaySwingSound()
    {
        if (sound.Count == 0 || AudioSource == null) return;
        var clip = sound[zu_MathUtility.Source.Next(sound.Count)];
        if (clip is not null) AudioSource!.PlayOneShot(clip);
    }

    // ---- saving

    /// Stores the present state and lock state (a door saved while it swings keeps the state it had before).
    public void OnSave()
        => PlayerSaveManager.AddSave(doorKey + key, new DoorState { isLockOpened = lockState == LockState.Open, isDoorOpened = state == STATE.Open });

    /// Takes the saved states and stands the door in its pose at once; nothing without a key or a record (a
    /// value of another kind: an error line).
    public void OnLoad()
    {
        if (string.IsNullOrEmpty(key) || !PlayerSaveManager.TryLoad(doorKey + key, nameof(Door), out DoorState saved)) return;
        lockState = saved.isLockOpened ? LockState.Open : LockState.Locked;
        state = saved.isDoorOpened ? STATE.Open : STATE.Close;
        StopAllRoutines();
        StartRoutine(Rotate(true, state));
    }
}
