using System.Collections;
using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The designer hook raised after each hit the player takes, with the record after armour and factors.
public sealed class PlayerDamageEvent : Hook<DamageInfo> { }

/// The player's health as the game uses it: armour from the worn equipment plus `AdditionalArmor`, the
/// difficulty factor, the console's damage factor, heat from flames, no damage and slow healing while asleep,
/// the HUD's health and damage flash, a head shake toward the attacker, and `OnDamage` after each hit.
public class FPPlayerDamageHandler : PlayerDamageHandler, IFlameInteractionHandler, ITargetProvider
{
    DamageInfo info = new(0, null, DamageInfo.DamageType.Unknown);
    /// Armour hits of these types fire the body-hit hook instead of the armour-hit hook.
    public List<DamageInfo.DamageType> damageTypesToUseBodySound = new() { DamageInfo.DamageType.Physical };
    /// Heat damage of one flame contact over the flame's temperature.
    public Curve flameDamageOverTemperature = Curve.Linear(60, 0, 1000, 10);
    /// Hit points per second while asleep.
    public float sleepHealingAmount = 1;
    /// Factor on all damage; the console's damage command sets it (0 makes the player unhurt).
    public float damageScaler = 1;
    /// Subtracted in the armour roll.
    public float hitChance = 0.2f;
    public Hook onArmorHit = new();
    public Hook onBodyHit = new();
    public PlayerDamageEvent onDamage = new();
    /// Head-shake strength per point of damage.
    public float CameraShakeFactor = 0.02f;
    float m_DamageAngle;
    float m_DamageAngleFactor = 1;
    FPPlayerEventHandler? m_FPPlayer;
    FPCamera? m_FPCamera;
    Player? playerInfo;
    CharacterController? m_CharacterController;
    bool canBeDamaged = true;
    float difficultyScaller = 0.65f;
    float additionalArmor;

    /// The user setting that scales all damage.
    public const string DifficultySetting = "difficulty";

    Action<string[], Action<string>>? m_Cheat;
    Action? m_SleepStart, m_SleepEnd;
    Routine? m_SleepHealing;

    FPPlayerEventHandler? FPPlayer
    {
        get
        {
            if (m_FPPlayer == null) m_FPPlayer = Get<FPPlayerEventHandler>();
            return m_FPPlayer == null ? null : m_FPPlayer;
        }
    }

    FPCamera? Camera
    {
        get
        {
            if (m_FPCamera == null) m_FPCamera = GetInChildren<FPCamera>(true);
            return m_FPCamera == null ? null : m_FPCamera;
        }
    }

    Player? PlayerInfo
    {
        get
        {
            if (playerInfo == null) playerInfo = Fallow.Game.Player.Instance;
            return playerInfo == null ? null : playerInfo;
        }
    }

    CharacterController? Controller
    {
        get
        {
            if (m_CharacterController == null) m_CharacterController = Transform.Root.Object.GetInChildren<CharacterController>(true);
            return m_CharacterController == null ? null : m_CharacterController;
        }
    }

    /// Whether damage is taken now (false while asleep).
    public bool CanBeDamaged => canBeDamaged;
    /// The current value of the setting "difficulty".
    public float DifficultyScaler => difficultyScaller;

    /// Armour on top of the worn equipment's; writing refreshes the equipment's armour display.
    public float AdditionalArmor
    {
        get => additionalArmor;
        set
        {
            additionalArmor = value;
            var p = PlayerInfo;
            if (p != null) p!.UpdateEqupmentArmor();
        }
    }

    /// The player's AI target.
    public Drelmak.TargetScript? Target
    {
        get
        {
            var p = PlayerInfo;
            return p == null ? null : p!.TargetScript;
        }
    }

    /// Fires after each hit, with the record after armour and factors.
    public PlayerDamageEvent OnDamage => onDamage;

    protected override void OnWake()
    {
        base.OnWake();
        var bus = FPPlayer;
        if (bus != null) bus!.GetPlayerHpPercent = () => CurrentHealth / (MaxHealth * 0.01f);
        var difficulty = SettingsController.Instance.GetSetting(DifficultySetting, difficultyScaller);
        if (difficulty is not null) difficulty.SubscribeAndUpdate(SetDifficulty);
    }

    void SetDifficulty(float value) => difficultyScaller = value;

    protected override void OnEnabled()
    {
        CheatManager.ListenToEvery(m_Cheat ??= OnCheat);
        var bus = FPPlayer;
        if (bus != null) bus!.Register(this);
        RefreshColliders();
        var events = EventManager.Instance;
        events.OnSleepStart += m_SleepStart ??= OnSleepStart;
        events.OnSleepEnd += m_SleepEnd ??= OnSleepEnd;
    }

    protected override void OnDisabled()
    {
        var bus = FPPlayer;
        if (bus != null) bus!.Unregister(this);
        CheatManager.StopListening(m_Cheat);
        var events = EventManager.Instance;
        events.OnSleepStart -= m_SleepStart;
        events.OnSleepEnd -= m_SleepEnd;
    }

    void OnSleepStart()
    {
        canBeDamaged = false;
        if (m_SleepHealing is not null) StopRoutine(m_SleepHealing);
        m_SleepHealing = IsActiveAndEnabled ? StartRoutine(HealWhileAsleep()) : null;
    }

    void OnSleepEnd()
    {
        canBeDamaged = true;
        if (m_SleepHealing is not null) StopRoutine(m_SleepHealing);
        m_SleepHealing = null;
    }

    IEnumerator HealWhileAsleep()
    {
        while (true)
        {
            Heal(sleepHealingAmount * GameTime.Delta);
            yield return null;
        }
    }

    bool Refuses()
    {
        var bus = FPPlayer;
        return !canBeDamaged || !Enabled || !Object.ActiveSelf || (bus != null && bus!.Dead.Active);
    }

    public override void Damage(DamageInfo damageInfo)
    {
        // The player's own shots through the player's own body count for nothing, not even a flash.
        if (Refuses() || IsOwnShot(damageInfo) || !IsFiniteDamage(damageInfo.Damage)) return;
        float armour = additionalArmor;
        var type = damageInfo.Type;
        bool armourCounts = true;
        if (type == DamageInfo.DamageType.Physical)
        {
            int worn = 0;
            foreach (var item in Equipment())
                if (item is ArmorItem) worn++;
            float r = zu_MathUtility.RandomInclusive(0, 1);
            if (r < 0.5f * worn - hitChance)
            {
                if (damageTypesToUseBodySound.Contains(DamageInfo.DamageType.Physical)) onBodyHit.Invoke();
                else onArmorHit.Invoke();
            }
            else
            {
                onBodyHit.Invoke();
                armourCounts = false;
            }
        }
        if (armourCounts)
            foreach (var item in Equipment())
            {
                if (item is not ArmorItem armourItem) continue;
                if (type == DamageInfo.DamageType.Physical) armour += armourItem.Strength;
                else if (armourItem.Features is not null)
                    foreach (var feature in armourItem.Features)
                        if (feature is not null && IsTypeMatch(feature.Type, type)) armour += feature.Power;
            }

        float damage = damageInfo.Damage * (1 - Math.Clamp(armour / 100f, 0f, 1f)) * damageScaler * difficultyScaller;
        if (MathF.Abs(damage) < 1e-6f) return;
        var record = new DamageInfo(damage, damageInfo.Source, damageInfo.OriginalSource, type);
        base.Damage(record);
        FlashHud(record);
        UpdateHud();
        if (record.Source != null)
        {
            var camera = Camera;
            if (camera != null)
            {
                var view = camera!.Transform;
                m_DamageAngle = zu_3DUtility.LookAtAngleHorizontal(view.Position, view.Forward, record.Source!.Position);
                float size = MathF.Abs(m_DamageAngle);
                m_DamageAngleFactor = size > 30 ? 1 : MathF.Min(size * 0.033f, 0.99f);
            }
            float shake = damage * CameraShakeFactor * m_DamageAngleFactor;
            SendHeadImpact(m_DamageAngle < 0 ? shake : -shake);
        }
        if (CurrentHealth >= 0) onDamage.Invoke(record);
    }

    /// A bare amount: taken like a record of type Unknown without a source, then the HUD flashes and the head
    /// shakes to a random side in any case.
    public override void Damage(float damage)
    {
        if (Refuses() || !IsFiniteDamage(damage)) return;
        base.Damage(damage);
        FlashHud(new DamageInfo(difficultyScaller * damage, null, DamageInfo.DamageType.Unknown));
        UpdateHud();
        float shake = CameraShakeFactor * damage;
        SendHeadImpact(zu_MathUtility.RandomInclusive(0, 1) < 0.5f ? shake : -shake);
    }

    /// Heat from one flame contact, taken through the armour's heat features; no head shake.
    public void Interact(Flame flame, Sensors.DamageSensorDataProvider? dataProvider)
    {
        if (flame == null) return;
        info.Damage = flameDamageOverTemperature.Evaluate(flame.Temperature);
        info.OriginalSource = flame.Transform;
        info.Type = DamageInfo.DamageType.Heat;
        Damage(info);
    }

    /// Whether an armour feature of that kind protects against that damage.
    public static bool IsTypeMatch(ArmorFeature.TYPE feature, DamageInfo.DamageType damage) => (feature, damage) switch
    {
        (ArmorFeature.TYPE.Chemical, DamageInfo.DamageType.Chemical) => true,
        (ArmorFeature.TYPE.Heat, DamageInfo.DamageType.Heat) => true,
        (ArmorFeature.TYPE.Psycho, DamageInfo.DamageType.Psycho) => true,
        (ArmorFeature.TYPE.Radiation, DamageInfo.DamageType.Radiation) => true,
        _ => false,
    };

    static readonly List<BaseItem> s_NothingWorn = new();

    List<BaseItem> Equipment()
    {
        var p = PlayerInfo;
        return p == null ? s_NothingWorn : p!.Equipment;
    }

    /// Health up by `hp`, at most `MaxHealth`; nothing without the player's bus. Healing is never negative: a
    /// negative or non-finite amount is refused with an error line and answers false.
    public bool Heal(float hp)
    {
        if (!zu_MathUtility.IsFiniteAmount(hp, "healing of ", this)) return false;
        if (hp < 0)
        {
            Log.Error($"Refused healing of {DisplayText} by a negative amount: {hp.ToString(CultureInfo.InvariantCulture)}");
            return false;
        }
        if (FPPlayer == null) return true;
        CurrentHealth = Math.Min(CurrentHealth + hp, MaxHealth);
        UpdateHud();
        return true;
    }

    /// Sets health as it stands, above the maximum too (a loaded game's value). A value that is not finite is
    /// refused; one at 0 or less kills a living player through the normal death.
    public void SetCurrentHealth(float health)
    {
        if (!zu_MathUtility.IsFiniteAmount(health, "the health of ", this)) return;
        SetHealthAndDieAtZero(health);
        UpdateHud();
    }

    public void NewSpawn() => Reset();

    /// The AI stops seeing the player, then the death of the player's bus; input stops.
    public override void Die()
    {
        SetTargetEnabled(false);
        base.Die();
        if (Enabled && Object.ActiveSelf)
        {
            var bus = FPPlayer;
            if (bus != null) bus!.InputAllowGameplay.Set(false);
        }
    }

    public override void Reset()
    {
        SetTargetEnabled(true);
        base.Reset();
        if (!Engine.Hosting.EngineLoop.IsRunning) return;
        var bus = FPPlayer;
        if (bus != null) bus!.InputAllowGameplay.Set(true);
        UpdateHud();
        RefreshColliders();
    }

    void SetTargetEnabled(bool enabled)
    {
        var target = Target;
        if (target != null) target!.Enabled = enabled;
    }

    /// The character controller does not collide with the body's own hit colliders.
    public void RefreshColliders()
    {
        var cc = Controller;
        if (cc == null || !cc!.Enabled) return;
        foreach (var c in BodyColliders)
            if (c != null && c.Enabled) Physics.IgnoreCollision(cc, c);
    }

    protected virtual void OnStart_Crouch() => RefreshColliders();
    protected virtual void OnStop_Crouch() => RefreshColliders();

    void FlashHud(DamageInfo record)
    {
        var bus = FPPlayer;
        if (bus != null && bus!.HUDFlashDamage is not null) bus.HUDFlashDamage(record);
    }

    void UpdateHud()
    {
        var bus = FPPlayer;
        if (bus != null && bus!.HUDUpdateHpPercent is not null) bus.HUDUpdateHpPercent(CurrentHealthPercent);
    }

    void SendHeadImpact(float amount)
    {
        var bus = FPPlayer;
        if (bus != null) bus!.HeadImpact.Send(amount);
    }

    /// The console's damage-factor and heal commands; a line with a missing, extra or unreadable number does
    /// nothing, and healing by a negative amount is refused.
    void OnCheat(string[] words, Action<string> reply)
    {
        if (Cheats.TryNumber(words, Cheats.DamageCheat, reply, out float factor))
        {
            damageScaler = factor;
            reply?.Invoke("New health multiplier is " + factor.ToString(CultureInfo.InvariantCulture));
        }
        else if (Cheats.TryNumber(words, Cheats.HealthCheat, reply, out float amount))
        {
            string text = amount.ToString(CultureInfo.InvariantCulture);
            reply?.Invoke(Heal(amount) ? "Healed " + text + " amount" : "Refused healing by " + text);
        }
    }
}
