using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's toxicity: chemical zones, item scripts and special items raise and lower it. What it does to
/// the player is authored per ratio state: every frame the current state's hook runs (chemical damage, blur).
public class ToxicityHandler : LevelMeter
{
    public const string saveName = "toxicity";

    /// A ratio state and what it does each frame.
    public sealed class State : IRatioState
    {
        /// The player may sleep in this state.
        public bool isSafeState;
        public Color color = Color.White;
        public float minRatio;
        /// Run every frame while this is the current state.
        public Hook onUpdateState = new();

        public bool IsSafeState => isSafeState;
        public float MinRatio => minRatio;
    }

    /// Maximum level.
    public float maxToxicityLevel = 100;
    public List<State> states = new();

    float toxicityLevel;
    DamageInfo damage = new(0, null, DamageInfo.DamageType.Unknown);

    protected override string SaveName => saveName;
    protected override float Level { get => toxicityLevel; set => ToxicityLevel = value; }
    protected override float MaxLevel => maxToxicityLevel;

    /// The level; writing keeps it between 0 and `maxToxicityLevel` and refreshes the icon.
    public float ToxicityLevel
    {
        get => toxicityLevel;
        set
        {
            if (!zu_MathUtility.IsFiniteAmount(value, "a toxicity level")) return;
            toxicityLevel = Math.Clamp(value, 0, maxToxicityLevel);
            RefreshIcon();
        }
    }

    public float ToxicityRatio => toxicityLevel / maxToxicityLevel;

    /// The state the level is in now, or none.
    public State? CurrentState => ColorTransition.FindRatioState(states, ToxicityRatio);

    /// No current state, or one the player may sleep in.
    public bool IsSafe
    {
        get
        {
            var state = CurrentState;
            return state is null || state.isSafeState;
        }
    }

    /// Adds the amount times the difficulty factor; a negative amount is refused.
    public void AddToxicity(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an amount of toxicity")) return;
        if (amount < 0)
        {
            Log.Error("Can't add negative toxicity level");
            return;
        }
        ToxicityLevel = toxicityLevel + difficultyScaller * amount;
    }

    /// Takes the amount off, without the difficulty factor; a negative amount is refused.
    public void Detoxicate(float amount)
    {
        if (!zu_MathUtility.IsFiniteAmount(amount, "an amount of toxicity")) return;
        if (amount < 0)
        {
            Log.Error("Can't remove negative amount for toxicity");
            return;
        }
        ToxicityLevel = toxicityLevel - amount;
    }

    /// Deals `amount` per second, times this frame's step, as chemical damage; bound in a state's hook.
    public void ApplyToxicDamage(float amount) => DealPerSecond(ref damage, DamageInfo.DamageType.Chemical, amount);

    protected override void Step()
    {
        var state = CurrentState;
        if (state is not null && updating) state.onUpdateState.Invoke();
    }

    /// The current state's colour, white without one; the icon shows exactly while a state applies.
    protected override void RefreshIcon()
    {
        var state = CurrentState;
        icon.SetHighlight(state is null ? Color.White : state.color);
        icon.Show(state is not null);
    }

    /// Either notice of the options menu: a shown icon is hidden, a hidden one refreshed (shown again when a
    /// state applies). The notices come in pairs, so the icon is away while the menu is open.
    public override void OnOptionsStateChanged(bool open)
    {
        if (icon.Shown) icon.Show(false);
        else RefreshIcon();
    }
}
