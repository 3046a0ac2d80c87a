using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's energy (stamina), 0 to 100: running drains it in proportion to the carried weight, anything
/// else lets it recover. A plain object in the player's designer data, stepped by the player every frame on
/// the game clock's real-time delta.
public class EnergyHandler
{
    public const float MaxEnergy = 100f;

    public float energy = MaxEnergy;
    /// Factor of the drain while running; the energy cheat sets it.
    public float reduceEnergySpeed = 1f;
    /// Recovery per clock second before the stamina skill's factor.
    public float growthEnergySpeed = 1f;
    Player? m_player;
    SoundSource? audioSource;   // the panting sound's source once it has played
    /// Further factor of the drain; saved with the player and set by item scripts.
    public float consumingRatio = 1f;

    SceneLookup<TimeCounter> m_Clock;
    SceneLookup<StatStateHolder> m_Skills;
    SceneLookup<AudioManager> m_Audio;
    static readonly Func<TimeCounter?> s_FindClock = () => TimeCounter.Instance;
    static readonly Func<StatStateHolder?> s_FindSkills = () => StatStateHolder.Instance;
    static readonly Func<AudioManager?> s_FindAudio = () => AudioManager.Instance;

    public void Init(Player player) => m_player = player;

    public float Energy
    {
        get => energy;
        set => ChangeEnergy(value);
    }

    /// Sets the energy (a new value, not a difference), kept in 0..100, and announces it.
    public void ChangeEnergy(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an energy of the player")) return;
        energy = Math.Clamp(amount, 0f, MaxEnergy);
        Announce();
    }

    /// Takes energy away without bounds or notice; the next frame clamps it.
    public void UseEnergy(float amount)
    {
        if (zu_MathUtility.IsFiniteAmount(amount, "energy use of the player")) energy -= amount;
    }

    /// The drain factors; a value that is not finite is refused.
    public float ReduceEnergySpeed
    {
        get => reduceEnergySpeed;
        set { if (zu_MathUtility.IsFiniteAmount(value, "an energy drain factor")) reduceEnergySpeed = value; }
    }

    public float ConsumingRatio
    {
        get => consumingRatio;
        set { if (zu_MathUtility.IsFiniteAmount(value, "an energy consuming ratio")) consumingRatio = value; }
    }

    /// Recovery per clock second; a negative speed is refused.
    public float GrowthSpeed
    {
        get => growthEnergySpeed;
        set
        {
            if (value < 0) { Log.Error("Can't set negative energy growth speed"); return; }
            if (!zu_MathUtility.IsFiniteAmount(value, "an energy growth speed")) return;
            growthEnergySpeed = value;
        }
    }

    /// The stamina skill's recovery factor at its current level; 1 without a skills holder.
    public float GrowthScaler
    {
        get
        {
            var skills = m_Skills.Get(s_FindSkills);
            return skills == null ? 1f : skills!.Factor("stamina", static (p, l) => p.stamina.GetStaminaGrowthScale(l));
        }
    }

    /// The stamina skill's drain factor at its current level; 1 without a skills holder.
    public float ReduceScaler
    {
        get
        {
            var skills = m_Skills.Get(s_FindSkills);
            return skills == null ? 1f : skills!.Factor("stamina", static (p, l) => p.stamina.GetStaminaReduceScale(l));
        }
    }

    /// The frame's step with the player's horizontal speed: running drains, anything else (running on the
    /// spot too) recovers while a game clock exists. Running stops when the energy falls below 0.1, with a
    /// pant that never starts over itself.
    public void ReduceEnergy(float speed)
    {
        var clock = m_Clock.Get(s_FindClock);
        float dt = clock == null ? 0f : clock!.RealTimeDeltaTime;
        var bus = m_player == null ? null : m_player!.FPPlayer;
        bool running = bus != null && bus!.Run.Active;
        if (speed > 0 && running)
        {
            var inventory = Inventory.Instance;
            float weight = Math.Max(inventory == null ? 0f : inventory!.Weight, 1f);
            energy += -0.1f * reduceEnergySpeed * weight * dt * consumingRatio * ReduceScaler;
        }
        else if (energy < MaxEnergy && clock != null)
            energy += growthEnergySpeed * dt * GrowthScaler;
        energy = Math.Clamp(energy, 0f, MaxEnergy);
        Announce();

        if (energy >= 0.1f || !running) return;
        bus!.Run.Stop();
        if (audioSource != null && audioSource!.IsPlaying) audioSource.Stop();
        var audio = m_Audio.Get(s_FindAudio);
        if (audio == null || m_player == null) return;
        if (!audio!.isPlaying(audio.GetClipName(AudioManager.SoundName.pant)))
            audio.PlaySound(m_player!.Transform, AudioManager.SoundName.pant, out audioSource);
    }

    /// Rebirth: recovery back to 1, full energy.
    public void ResetEnergy()
    {
        GrowthSpeed = 1f;
        ChangeEnergy(MaxEnergy);
        ReduceEnergy(0);
    }

    void Announce()
    {
        if (m_player != null) m_player!.SendUpdateEnergy(energy);
    }
}
