using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A pistol that reloads round by round: its reload states drop the spent cases out of the cylinder and show
/// the rounds one by one as they go in, and each reload state that ends loads exactly one round.
public class Revolver : Pistol, IOnActivateBulletHandler, IOnDropBulletsHandler
{
    /// The sound of one falling case; may be absent.
    public SoundClip? bulletDrop;
    /// Seconds: bounds of the random delay of each case sound.
    public float minBulletDropSoundDelay = 0.1f;
    public float maxBulletDropSoundDelay = 0.4f;
    /// Metres per second: bounds of a falling case's speed.
    public float shellsMinSpeed = 1;
    public float shellsMaxSpeed = 1.5f;
    /// Degrees per second: bound of a falling case's random spin, per axis.
    public float shellsRotationRange = 10;
    /// The round models in the chambers, in chamber order.
    public List<Transform?> bullets = new();

    Action<AnimatorStateInfo>? m_OnEnterReload;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EventManager.Instance.OnEnterReloadState += m_OnEnterReload ??= OnEnterReloadState;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        EventManager.Instance.OnEnterReloadState -= m_OnEnterReload;
    }

    /// Tells the animator how many rounds to load, then starts the reload.
    public override void Reload()
    {
        if (m_animator != null && holder is not null) m_animator.SetInteger(P.AmmoToReloadHash, holder.ReloadPossibility);
        base.Reload();
    }

    /// Each reload state's start frees the reload activity, so the player may fire between rounds.
    public virtual void OnEnterReloadState(AnimatorStateInfo state)
    {
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
    }

    /// Each reload state that ends loads one round; firing does not resume by itself.
    protected override void OnExitReloadState()
    {
        if (holder is not null) holder.ReloadAmmo(1);
        if (fpPlayer != null) fpPlayer.Reload.Active = false;
    }

    /// Shows the round of chamber `index` after `delay` game seconds.
    public void Activate(int index, float delay) => StartRoutine(ShowRound(index, delay));

    IEnumerator ShowRound(int index, float delay)
    {
        yield return Wait.Seconds(delay);
        var round = Chamber(index);
        if (round != null) round.Object.SetActive(true);
    }

    /// Drops the spent cases of the rounds about to be loaded, after `delay` game seconds.
    public void DropBullets(float delay)
    {
        int count = holder is null ? 0 : holder.ReloadPossibility;
        StartRoutine(DropCases(count, delay));
    }

    IEnumerator DropCases(int count, float delay)
    {
        yield return Wait.Seconds(delay);
        bool reported = false;
        for (int i = 0; i < count; i++)
        {
            var round = i < bullets.Count ? bullets[i] : null;
            if (round == null)
            {
                // A chamber without its round model drops nothing; said once per drop.
                if (!reported) Log.Error($"{DisplayText} has no round model for chamber {i} of {count}");
                reported = true;
                continue;
            }
            var copy = Spawn(round.Object, round.Position, round.Rotation, round.Parent);
            copy.SetActive(true);
            StartRoutine(Fall(copy.Transform));
            Destroy(copy, 1);
            round.Object.SetActive(false);
            if (bulletDrop is not null) PlaySound(bulletDrop, zu_MathUtility.RandomInclusive(minBulletDropSoundDelay, maxBulletDropSoundDelay));
        }
    }

    // A falling case moves back along its own forward axis and tumbles until it is gone.
    IEnumerator Fall(Transform shell)
    {
        float r = shellsRotationRange;
        var spin = new Vector3(zu_MathUtility.RandomInclusive(-r, r), zu_MathUtility.RandomInclusive(-r, r), zu_MathUtility.RandomInclusive(-r, r));
        float speed = zu_MathUtility.RandomInclusive(shellsMinSpeed, shellsMaxSpeed);
        while (shell != null)
        {
            float dt = GameTime.Delta;
            shell.Position -= shell.Forward * (speed * dt);
            shell.Rotate(spin * dt);
            yield return null;
        }
    }

    Transform? Chamber(int index)
    {
        if (index >= 0 && index < bullets.Count && bullets[index] != null) return bullets[index];
        Log.Error($"{DisplayText} has no round model for chamber {index}");
        return null;
    }
}
