using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.QuestSystem;

namespace Fallow.Game;

/// A creature's health: hits fire the hooks, stagger the creature and tell its main behaviour; the lethal hit
/// kills it once and sets or counts up its death variable. Saved by the roster under "Health".
public class AnimalHealth : Behaviour, INPCStateSaver, IDamagable
{
    public const string StateTag = "Health";

    /// Chance of the hit-sound hook per non-lethal hit.
    public float hitSoundChance = 0.2f;
    public Hook onPlayHitSound = new();
    public Hook onHit = new();
    public Hook onDeath = new();
    /// The authored starting health.
    public HealthState state = new();
    /// Set or counted up at death.
    public DatabaseVaribleReference? variableToBeSet;

    Animal? animal;
    // The starting health as authored, before a restore replaces the state; what a damaged saved value reads as.
    float authoredHealth = float.NaN;

    public DatabaseVaribleReference? VariableToBeSet { get => variableToBeSet; set => variableToBeSet = value; }

    Animal? Host
    {
        get
        {
            if (animal == null) animal = Get<Animal>();
            return animal == null ? null : animal;
        }
    }

    public bool IsDead => state.currentHealth <= 0;

    protected override void OnWake() => KeepAuthoredHealth();

    void KeepAuthoredHealth()
    {
        if (float.IsNaN(authoredHealth)) authoredHealth = state.currentHealth;
    }

    public void Damage(float amount, Transform? source, DamageInfo.DamageType type, TargetScript? provider) => DealDamage(amount, provider);

    /// Takes the damage (negative heals). A dead creature takes none and dies only once; an amount that is not
    /// finite is refused, as health less it would read alive and run the lethal branch on every later hit.
    public void DealDamage(float damage, TargetScript? target)
    {
        if (state.currentHealth <= 0 || !zu_MathUtility.IsFiniteAmount(damage, "damage to ", this)) return;
        state.currentHealth -= damage;
        var host = Host;
        if (state.currentHealth > 0)
        {
            onHit.Invoke();
            if (CreatureDice.Value <= hitSoundChance) onPlayHitSound.Invoke();
            if (host == null) return;
            if (!host.IsOverridedBy<AnimalTakeDamage>())
            {
                var stagger = host.OverrideBehaviour<AnimalTakeDamage>(false);
                if (stagger != null)
                {
                    stagger.Initialize(target);
                    stagger.LunchBehaviour();
                }
            }
            host.DispatchEventOnSelf<IOnTakeDamage>(b => b.OnDamage(target));
            return;
        }
        onDeath.Invoke();
        if (host != null) host.Kill();
        CountDeath();
    }

    void CountDeath()
    {
        if (variableToBeSet is null || !variableToBeSet.IsSet) return;
        switch (variableToBeSet.Variable)
        {
            case BoolDatabaseVariable flag: flag.Value = true; break;
            case IntegerDatabaseVariable count: count.Value++; break;
        }
    }

    /// Called by the world-machine step that creates monsters.
    public void SetDependentQuestID(QuestStateMachine? quest) => state.dependentQuestId = quest == null ? null : quest!.QuestId;

    string INPCStateSaver.Tag => StateTag;

    public object? SaveInfo
    {
        get
        {
            if (variableToBeSet is not null && variableToBeSet.database != null)
            {
                state.databaseVariableID = variableToBeSet.database!.Id;
                state.variableName = variableToBeSet.id;
            }
            return state;
        }
    }

    public void Restore(object? obj)
    {
        if (obj is not HealthState restored) return;
        KeepAuthoredHealth();
        if (!float.IsFinite(restored.currentHealth))
        {
            Log.Error($"{DisplayText}: the saved health {restored.currentHealth.ToString(CultureInfo.InvariantCulture)} is not a finite number; the starting health {authoredHealth.ToString(CultureInfo.InvariantCulture)} stands");
            restored.currentHealth = authoredHealth;
        }
        state = restored;
        if (state.currentHealth <= 0)
        {
            var holder = PlayerQuestsHolder.Instance;
            // Without a quest holder nobody can tell the quest is over: the body stays.
            if (string.IsNullOrEmpty(state.dependentQuestId) || holder != null && holder!.HasCompletedQuest(state.dependentQuestId))
            {
                Destroy(Object);
            }
            else
            {
                var host = Host;
                if (host != null) host!.Kill();
            }
        }
        variableToBeSet = DatabaseVaribleReference.GetReference(state.databaseVariableID, state.variableName);
    }
}
