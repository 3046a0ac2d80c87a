using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's radiation dose. Fields, zones, item scripts and worn devices raise and lower it; it turns into
/// damage through a designer curve (collected every frame, dealt every 2 seconds), tints the HUD icon through a
/// gradient, and while the player stands in a field or zone a Geiger clip plays after clip.
public class RadiationHandler : Behaviour
{
    public const string SaveKey = "radiation";
    /// Seconds of game time between two radiation hits.
    public const float DamagePeriod = 2;

    /// The Geiger clips.
    public List<SoundClip> radiationSound = new();
    public float maxDose = 100;
    /// Dose from which the icon shows.
    public float minDoseToShowUp = 20;
    public string imageName = "";
    /// Damage per second over the dose ratio (dose / maxDose).
    public Curve damageOverDose = Curve.Linear(0, 0, 100, 3);
    /// Icon tint over the dose ratio.
    public Gradient colorOverDose = new();
    /// The dose, kept between 0 and `maxDose`.
    [Transient] public float accumulatedRadiation;
    /// Damage collected since the last hit, never negative.
    [Transient] public float accumulatedDamage;
    /// Radiation fields and zones the player is in; never below 0.
    [Transient] public int radiationTriggerCount;

    float difficultyScaller = Difficulty.Default;
    Player? m_player;
    SoundSource? m_source;
    readonly StatusIcon icon = new();
    readonly List<Wait> radiationSoundsDelays = new();
    static readonly Wait s_DamagePeriod = Wait.Seconds(DamagePeriod);
    Action? m_Save, m_Load;
    Action<bool>? m_Options;
    EventManager.IconAction? m_UseItem;

    /// The draw of a clip index in 0..count-1; tests put their own.
    internal Func<int, int> Draw = count => zu_MathUtility.Source.Next(count);

    public float AccumulatedRadiation => accumulatedRadiation;
    public int RadiationTriggerCount => radiationTriggerCount;
    public float DoseRatio => maxDose > 0 ? accumulatedRadiation / maxDose : 0;
    public StatusIcon Icon => icon;
    /// The Geiger sound's source.
    public SoundSource? Source => m_source == null ? null : m_source;

    /// The dose deals no damage: the sleep rule asks.
    public bool IsSafeDose => damageOverDose.Evaluate(DoseRatio) <= 0;

    protected override void OnWake()
    {
        var player = Transform.Root.Object.Get<Player>();
        m_player = player == null ? null : player;
        var source = Object.Get<SoundSource>();
        m_source = source == null ? null : source;
        foreach (var clip in radiationSound) radiationSoundsDelays.Add(Wait.Seconds(clip == null ? 0 : clip.Length));
        Difficulty.Follow(v => difficultyScaller = v);
    }

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnUseItem += m_UseItem ??= OnGetAntiradin;
        events.OnLevelReloadEnd += m_Load ??= Load;
        events.OnSaveGame += m_Save ??= Save;
        UIManager.OnOpenOptionsMenu += m_Options ??= HideSkin;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnUseItem -= m_UseItem;
        events.OnLevelReloadEnd -= m_Load;
        events.OnSaveGame -= m_Save;
        UIManager.OnOpenOptionsMenu -= m_Options;
    }

    protected override void OnStart()
    {
        icon.Find(imageName);
        icon.Show(false);
        Load();
        StartRoutine(DamageLoop());
        StartRoutine(SoundLoop());
    }

    /// The saved dose, or 0. The field count is left alone: it follows the places the player is in, whose
    /// exits are always delivered, so the fields and zones of a reloaded level count the player again.
    public void Load()
    {
        accumulatedRadiation = PlayerSaveManager.TryLoad(SaveKey, nameof(RadiationHandler), 0f, maxDose, out float dose) ? dose : 0;
    }

    public void Save() => PlayerSaveManager.AddSave(SaveKey, accumulatedRadiation);

    /// Adds the value times the difficulty factor, kept between 0 and the maximum; nothing while the player is
    /// dead. A negative value lowers the dose.
    public void Irradiate(float value)
    {
        if (!zu_MathUtility.IsFiniteAmount(value, "an amount of radiation")) return;
        var bus = m_player != null ? m_player!.FPPlayer : null;
        if (bus != null && bus!.Dead.Active) return;
        accumulatedRadiation = Math.Clamp(accumulatedRadiation + difficultyScaller * value, 0, maxDose);
    }

    /// Takes the amount off; what is left at 0.5 or less is gone. A dose of exactly 0 is not touched.
    public void Deradiate(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an amount of radiation")) return;
        if (accumulatedRadiation == 0) return;
        accumulatedRadiation = Math.Clamp(accumulatedRadiation - amount, 0, maxDose);
        if (accumulatedRadiation <= 0.5f) accumulatedRadiation = 0;
    }

    /// A used anti-radiation item takes its amount off; what is left below 0.5 is gone.
    public void OnGetAntiradin(IconItem icon)
    {
        if (accumulatedRadiation == 0 || icon == null || icon.Item is not AntiradinItem antiradin) return;
        accumulatedRadiation = Math.Clamp(accumulatedRadiation - antiradin.AntiRadiation, 0, maxDose);
        if (accumulatedRadiation < 0.5f) accumulatedRadiation = 0;
    }

    public void OnEnterRadiationField() => radiationTriggerCount++;

    public void OnExitRadiationField()
    {
        if (radiationTriggerCount > 0) radiationTriggerCount--;
    }

    /// The options menu: the icon away while it is open; the frame step shows it again when the dose says so.
    public void HideSkin(bool open) => icon.Show(!open && accumulatedRadiation >= minDoseToShowUp);

    protected override void OnFrame()
    {
        icon.Renew();
        icon.Show(accumulatedRadiation >= minDoseToShowUp);
        float ratio = DoseRatio;
        icon.SetHighlight(colorOverDose.Evaluate(ratio));
        accumulatedDamage = Math.Max(0, accumulatedDamage + Math.Max(0, damageOverDose.Evaluate(ratio)) * GameTime.Delta);
    }

    // A hit at once and then every 2 seconds, of what was collected; 0.1 or less grows on into the next period.
    IEnumerator DamageLoop()
    {
        while (true)
        {
            if (accumulatedDamage > 0.1f)
            {
                var health = m_player == null ? null : m_player!.DamageHandler;
                if (health != null) health!.Damage(new DamageInfo(accumulatedDamage, null, DamageInfo.DamageType.Radiation));
                accumulatedDamage = 0;
            }
            yield return s_DamagePeriod;
        }
    }

    IEnumerator SoundLoop()
    {
        while (true)
        {
            if (SceneLoadManager.LevelLoading || radiationTriggerCount < 1 || radiationSound.Count == 0)
            {
                yield return null;
                continue;
            }
            int index = Math.Clamp(Draw(radiationSound.Count), 0, radiationSound.Count - 1);
            var clip = radiationSound[index];
            if (m_source != null && clip != null) m_source!.PlayOneShot(clip);
            // A missing clip waits a frame, so an empty slot cannot spin the routine.
            yield return clip == null ? null : radiationSoundsDelays[index];
        }
    }
}
