using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using P = Fallow.Game.WeaponAnimationParameters;

namespace Fallow.Game;

/// A weapon held in the hand and swung: no ammunition. The attack states of its animator name an attack; a short
/// hit window opens after the attack's delay, and the first thing a sphere cast in front of the weapon meets in
/// that window takes the attack's damage as Physical damage, which closes the window.
public class MelleWeapon : Weapon
{
    public enum AttackType { None = 0, AttackA = 1, AttackB = 2 }

    public SoundClip? retrieve;
    public SoundClip? putAway;
    /// Upper bound, inclusive, of the animator's "Random position".
    public int maxRandomPosition = 1;
    /// Upper bound, inclusive, of the animator's "Random attack".
    public int maxRandomAttack = 3;
    /// The attack whose hit window is open.
    [Transient] public AttackType currentAttackType = AttackType.None;
    public static string attackA = "Attack A";
    public static string attackB = "Attack B";
    public SoundClip? defaultHitSound;
    /// Seconds of attack A's window, and its wait after the announcement.
    public float attackALength = 0.2f;
    public float attackADelay = 0.2f;
    public float attackADamage = 30;
    public float attackBLength = 0.2f;
    public float attackBDelay = 0.2f;
    public float attackBDamage = 25;
    /// Origin of the hit cast; its forward axis is the cast's direction.
    public Transform? sphereCastPosition;
    public float sphereSize = 0.5f;
    public float castLenght = 1;
    public LayerMask hitMask;

    public override float EffectiveDistance => castLenght;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (m_animator != null && m_animator.HasParameter(P.RandomPositionHash))
            m_animator.SetInteger(P.RandomPositionHash, zu_MathUtility.Source.Next(0, Math.Max(0, maxRandomPosition) + 1));
    }

    protected override void InitAudio() { }

    /// "Fire" follows the switch: no misfire, no ammunition.
    public override void Use(bool enable)
    {
        if (m_animator != null) m_animator.SetBool(P.FireTrigger, enable);
        isUsing = enable;
    }

    /// The HUD shows no ammunition for the weapon in hand.
    public override void UpdateAmmo()
    {
        var player = Player.Instance;
        if (holder is not null && player != null && ReferenceEquals(player.UsedWeapon, this)) holder.RemoveBulletsView();
    }

    public override SoundClip? RetrieveSound => retrieve;
    public override SoundClip? PutAwaySound => putAway;

    public override void Retrieve(bool playSound)
    {
        base.Retrieve(playSound);
        UpdateAmmo();
    }

    public override void CheckAmmo() => UpdateAmmo();

    public override void Initialize(WeaponItem weapon, FPPlayerEventHandler? fpPlayer, FPCamera? fpCamera)
    {
        base.Initialize(weapon, fpPlayer, fpCamera);
        UpdateAmmo();
    }

    /// Starts the named attack's routine; other names do nothing. A running routine goes on beside it.
    public virtual void Attack(string attackName)
    {
        if (attackName == attackA) StartRoutine(Window(attackADelay, attackALength, AttackType.AttackA));
        else if (attackName == attackB) StartRoutine(Window(attackBDelay, attackBLength, AttackType.AttackB));
    }

    IEnumerator Window(float delay, float length, AttackType type)
    {
        yield return Wait.Seconds(delay);
        currentAttackType = type;
        yield return Wait.Seconds(length);
        currentAttackType = AttackType.None;
    }

    protected override void OnFrame()
    {
        if (currentAttackType != AttackType.None && sphereCastPosition != null
            && Physics.SphereCast(sphereCastPosition.Position, sphereSize, sphereCastPosition.Forward, out var hit, castLenght, hitMask, TriggerRule.Ignore))
            Hit(hit.Collider);
        if (m_animator != null && m_animator.HasParameter(P.RandomAttackHash))
            m_animator.SetInteger(P.RandomAttackHash, zu_MathUtility.Source.Next(0, Math.Max(0, maxRandomAttack) + 1));
    }

    /// The open window strikes the collider: damage, the hit sound, and the window closes.
    public void Hit(Collider collider)
    {
        if (currentAttackType == AttackType.None || collider == null) return;
        StopAllRoutines();
        float damage = currentAttackType == AttackType.AttackA ? attackADamage : attackBDamage;
        var struck = collider.Object;
        var damagable = struck.Get<IDamagable>();
        if (damagable is not null)
        {
            var modifier = struck.Get<IDamageModifier>();
            if (modifier is not null) damage = modifier.ModifyDamage(damage);
            damagable.Damage(damage, Transform, DamageInfo.DamageType.Physical, Object.GetInParents<Drelmak.TargetScript>(true));
        }
        else
        {
            var box = struck.Get<Drelmak.HitBox>();
            var player = Player.Instance;
            if (box != null) box.ApplyDamage(damage, 0, Transform.Forward, player == null ? null : player.TargetScript);
        }
        if (struck != null)
        {
            var overrider = struck.Get<HitSoundOverrider>();
            var clip = overrider != null ? overrider.Clip : defaultHitSound;
            var sounds = SoundPlayer;
            if (clip is not null && sounds is not null) sounds.PlaySound(clip, 0, 1);
        }
        currentAttackType = AttackType.None;
    }
}

/// A knife: a melee weapon set up by its template.
public class Knife : MelleWeapon, IMeleeAttackListener { }

/// A bat: a melee weapon set up by its template.
public class Bat : MelleWeapon, IMeleeAttackListener { }

/// Told by a melee attack state which attack it plays.
public interface IMeleeAttackListener
{
    void Attack(string attackName);
}
