using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's bleeding: wounds of some damage types may raise it, it runs down by itself and harms the
/// player while above a threshold, with a sound that grows louder with the level and an icon that blinks.
public class BleedingHandler : LevelMeter
{
    public const string SaveKey = "bleeding";

    /// Which damage type causes bleeding, and how.
    public sealed class BleedingData
    {
        public DamageInfo.DamageType type = DamageInfo.DamageType.Unknown;
        /// Chance of bleeding (0 to 1) over the damage amount.
        public Curve bleedingChanceOverDamage = Curve.Linear(0, 0, 100, 1);
        /// Bleeding added over the damage amount.
        public Curve bleedingAmountOverDamage = Curve.Linear(0, 0, 100, 80);
    }

    /// A ratio state of the icon.
    public sealed class State : IRatioState
    {
        public Color color = Color.White;
        public float minRatio;
        public float MinRatio => minRatio;
    }

    public SoundSource? bleedingSound;
    /// Level above which bleeding harms.
    public float bleedingThreshold = 5;
    /// Natural fall per clock second.
    public float removeBleedingSpeed = 4;
    /// Base pause between two bleeding sounds, seconds.
    public float bleedingDelay = 2;
    /// Damage per second over the level.
    public Curve damageOverAmount = Curve.Linear(0, 0, 100, 10);
    public float maxBleedingLevel = 100;
    public List<BleedingData> data = new();
    public List<State> states = new();

    float bleedingLevel;
    bool isHiden;
    bool active;
    float lastBleedPlayTime;
    DamageInfo damage = new(0, null, DamageInfo.DamageType.Unknown);
    Action<DamageInfo>? m_OnDamage;
    FPPlayerDamageHandler? m_Health;
    SceneLookup<TimeCounter> m_Clock;
    static readonly Func<TimeCounter?> s_FindClock = () => TimeCounter.Instance;

    /// The draw of a wound's chance, uniform in 0..1; tests put their own.
    internal Func<float> Draw = () => zu_MathUtility.RandomInclusive(0, 1);

    protected override string SaveName => SaveKey;
    protected override float Level { get => bleedingLevel; set => BleedingLevel = value; }
    protected override float MaxLevel => maxBleedingLevel;

    /// The level; writing keeps it between 0 and the maximum and refreshes the icon.
    public float BleedingLevel
    {
        get => bleedingLevel;
        set
        {
            if (!zu_MathUtility.IsFiniteAmount(value, "a bleeding level")) return;
            bleedingLevel = Math.Clamp(value, 0, maxBleedingLevel);
            RefreshIcon();
        }
    }

    public float BleedingRatio => bleedingLevel / maxBleedingLevel;
    /// The sleep rule asks: a ratio of at most 0.1.
    public bool IsSafe => BleedingRatio <= 0.1f;
    public float RemoveBleedingSpeed => removeBleedingSpeed;
    /// Whether the icon shows now.
    public bool Active => active;

    public void AddBleeding(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an amount of bleeding")) return;
        if (amount < 0)
        {
            Log.Error("Can't add negative bleeding level");
            return;
        }
        BleedingLevel = bleedingLevel + amount;
    }

    public void RemoveBleeding(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an amount of bleeding")) return;
        if (amount < 0)
        {
            Log.Error("Can't remove negative amount for bleeding");
            return;
        }
        BleedingLevel = bleedingLevel - amount;
    }

    protected override void OnStart()
    {
        var player = Player.Instance;
        var health = player == null ? null : player!.DamageHandler;
        if (health != null)
        {
            m_Health = health;
            health!.OnDamage.AddListener(m_OnDamage ??= OnDamage);
        }
        base.OnStart();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Health != null && m_OnDamage is not null) m_Health!.OnDamage.RemoveListener(m_OnDamage);
    }

    /// A wound: the first record of its type draws against the chance at the amount times the difficulty
    /// factor and, when it bleeds, adds the amount curve's value times the factor.
    public void OnDamage(DamageInfo info)
    {
        BleedingData? record = null;
        foreach (var entry in data)
            if (entry is not null && entry.type == info.Type) { record = entry; break; }
        if (record is null) return;
        float chance = record.bleedingChanceOverDamage.Evaluate(info.Damage);
        if (Draw() <= chance * difficultyScaller)
            BleedingLevel = bleedingLevel + record.bleedingAmountOverDamage.Evaluate(info.Damage) * difficultyScaller;
    }

    /// Deals `amount` per second, times this frame's step, as bleeding.
    public void ApplyBleedingDamage(float amount) => DealPerSecond(ref damage, DamageInfo.DamageType.Bleeding, amount);

    protected override void Step()
    {
        if (updating && bleedingLevel > bleedingThreshold) ApplyBleedingDamage(damageOverAmount.Evaluate(bleedingLevel));
        float ratio = BleedingRatio;
        if (bleedingSound != null)
        {
            bleedingSound!.Volume = ratio > 0.2f ? ratio : 0;
            float now = (float)GameTime.Now;
            if (now - lastBleedPlayTime >= bleedingDelay * ratio && !bleedingSound.IsPlaying)
            {
                bleedingSound.Play();
                lastBleedPlayTime = now;
            }
        }
        var clock = m_Clock.Get(s_FindClock);
        if (clock != null) BleedingLevel = bleedingLevel - removeBleedingSpeed * clock!.RealTimeDeltaTime;
        if (active)
        {
            var highlight = icon.Highlight;
            if (highlight != null) highlight!.color = highlight.color.WithAlpha(MathF.Abs(MathF.Sin((float)GameTime.RealNow)));
        }
    }

    /// The current state's colour while the icon shows (a level above 0 and the options menu closed); the
    /// icon fully transparent otherwise.
    protected override void RefreshIcon()
    {
        var state = ColorTransition.FindRatioState(states, BleedingRatio);
        Color color;
        if (state is not null)
        {
            active = bleedingLevel != 0 && !isHiden;
            color = state.color;
        }
        else
        {
            active = false;
            color = Color.White;
        }
        icon.SetHighlight(active ? color : color.WithAlpha(0));
        icon.SetBack(active ? Color.White : Color.Clear);
    }

    public override void OnOptionsStateChanged(bool open) => isHiden = open;
}
