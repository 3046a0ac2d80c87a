using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's toxicity meter. Its ratio states, icon and saving come with the survival meters.
public class ToxicityHandler : Behaviour
{
    /// Maximum level.
    public float maxToxicityLevel = 100;

    float toxicityLevel;
    float difficultyScaller = 0.65f;

    protected override void OnWake() => Difficulty.Follow(v => difficultyScaller = v);

    /// The level; writing keeps it between 0 and `maxToxicityLevel`.
    public float ToxicityLevel
    {
        get => toxicityLevel;
        set => toxicityLevel = Math.Clamp(value, 0, maxToxicityLevel);
    }

    public float ToxicityRatio => toxicityLevel / maxToxicityLevel;

    /// Adds the amount times the difficulty factor; a negative amount is refused.
    public void AddToxicity(float amount)
    {
        if (amount < 0)
        {
            Log.Error("Can't add negative toxicity level");
            return;
        }
        ToxicityLevel = toxicityLevel + difficultyScaller * amount;
    }
}
