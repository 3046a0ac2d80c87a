using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// The player's hunger and thirst: two meters that rise with the game clock, fall when the player eats or
/// drinks, colour their HUD icons through four states and wound the player at intervals in the upper two.
public class HungryHandler : Behaviour
{
    public const string SaveKey = "hungryState";
    public const string FoodDamageRoutine = "FoodDamage";
    public const string WaterDamageRoutine = "WaterDamage";

    /// The saved levels.
    [StoreRecord]
    public sealed class Save
    {
        public float HungryLevel;
        public float ThirstyLevel;
    }

    /// One meter: 0 is fully fed (or quenched), `maxHungry` the worst.
    public sealed class Hungry
    {
        public Color firstColor = new(0, 1, 0, 1);
        public Color secondColor = new(1, 0.92156863f, 0.015686275f, 1);
        public Color thirdColor = new(1, 0, 0, 1);
        public string imageName = "";
        /// Rise per second of the clock.
        public float hungrySpeed = 1;
        public float maxHungry = 1000;
        public ColorTransition.DamageData yellowStateDamage = new();
        public ColorTransition.DamageData redStateDamage = new();
        /// The level, kept between 0 and `maxHungry`.
        [Transient] public float hungry;

        readonly StatusIcon icon = new();
        HungryHandler? m_damageHandler;
        string damageRoutine = "";
        ColorTransition.State m_state;
        readonly Dictionary<ColorTransition.Transition, Action> transitionTable = new();
        float noneLevel, greenLevel, yellowLevel;

        /// The damage record of the current harming state; none before the first harming state.
        public ColorTransition.DamageData? DamageData { get; private set; }
        public ColorTransition.State State => m_state;
        public bool IsSafe => m_state is ColorTransition.State.None or ColorTransition.State.Green;
        public float Level => hungry;
        public StatusIcon Icon => icon;
        internal bool Initialised => m_damageHandler is not null;

        /// Feeds (or quenches) by `calories`; a negative amount raises the level.
        public void Eat(float calories)
        {
            if (!zu_MathUtility.IsFiniteAmount(calories, "an amount for the " + imageName + " meter")) return;
            hungry = Math.Clamp(hungry - calories, 0, maxHungry);
            UpdateState();
        }

        /// Raises the level by `calories`; a negative amount lowers it.
        public void Burn(float calories)
        {
            if (!zu_MathUtility.IsFiniteAmount(calories, "an amount for the " + imageName + " meter")) return;
            hungry = Math.Clamp(hungry + calories, 0, maxHungry);
            UpdateState();
        }

        /// The rise of one step; nothing at the maximum.
        public void Update(float deltaTime)
        {
            if (!(hungry < maxHungry)) return;
            hungry = Math.Clamp(hungry + hungrySpeed * deltaTime, 0, maxHungry);
            UpdateState();
        }

        internal void Init(HungryHandler owner, string routine)
        {
            icon.Find(imageName);
            m_damageHandler = owner;
            damageRoutine = routine;
            noneLevel = 0.25f * maxHungry;
            greenLevel = 0.5f * maxHungry;
            yellowLevel = 0.75f * maxHungry;
            icon.Show(false);
            FillTable();
            UpdateState();
        }

        void FillTable()
        {
            transitionTable.Clear();
            Add(ColorTransition.State.None, ColorTransition.State.Green, () => { icon.Show(true); icon.SetHighlight(firstColor); });
            Add(ColorTransition.State.None, ColorTransition.State.Yellow, () => { icon.Show(true); icon.SetHighlight(secondColor); StartDamage(yellowStateDamage); });
            Add(ColorTransition.State.None, ColorTransition.State.Red, () => { icon.Show(true); icon.SetHighlight(thirdColor); StartDamage(redStateDamage); });
            Add(ColorTransition.State.Green, ColorTransition.State.None, () => icon.Show(false));
            Add(ColorTransition.State.Green, ColorTransition.State.Yellow, () => { icon.SetHighlight(secondColor); StartDamage(yellowStateDamage); });
            Add(ColorTransition.State.Green, ColorTransition.State.Red, () => { icon.SetHighlight(thirdColor); StartDamage(redStateDamage); });
            Add(ColorTransition.State.Yellow, ColorTransition.State.None, () => { icon.Show(false); StopDamage(); });
            Add(ColorTransition.State.Yellow, ColorTransition.State.Green, () => { icon.SetHighlight(firstColor); StopDamage(); });
            Add(ColorTransition.State.Yellow, ColorTransition.State.Red, () => { icon.SetHighlight(thirdColor); DamageData = redStateDamage; });
            Add(ColorTransition.State.Red, ColorTransition.State.None, () => { icon.Show(false); StopDamage(); });
            Add(ColorTransition.State.Red, ColorTransition.State.Green, () => { icon.SetHighlight(firstColor); StopDamage(); });
            Add(ColorTransition.State.Red, ColorTransition.State.Yellow, () => { icon.SetHighlight(secondColor); DamageData = yellowStateDamage; });
        }

        void Add(ColorTransition.State from, ColorTransition.State to, Action action)
            => transitionTable[new ColorTransition.Transition(from, to)] = action;

        void StartDamage(ColorTransition.DamageData data)
        {
            DamageData = data;
            if (m_damageHandler != null) m_damageHandler!.StartRoutine(damageRoutine);
        }

        void StopDamage()
        {
            if (m_damageHandler != null) m_damageHandler!.StopRoutine(damageRoutine);
        }

        /// Runs the action of the change to the level's state, if the state changes. Before the meter is set
        /// up (no table yet) nothing happens.
        internal void UpdateState()
        {
            if (m_damageHandler is null) return;
            var target = ColorTransition.TargetState(hungry, noneLevel, greenLevel, yellowLevel);
            if (target == m_state) return;
            var change = new ColorTransition.Transition(m_state, target);
            if (!transitionTable.TryGetValue(change, out var action))
            {
                Fallow.Engine.Platform.Log.Error(change.ToString());
                return;
            }
            action();
            m_state = target;
        }

        /// The look of the current state on an icon found anew (the back shown unless `None` or hidden by the
        /// options menu).
        internal void ApplyLook(bool menuOpen)
        {
            icon.Show(m_state != ColorTransition.State.None && !menuOpen);
            icon.SetHighlight(m_state switch
            {
                ColorTransition.State.Green => firstColor,
                ColorTransition.State.Yellow => secondColor,
                ColorTransition.State.Red => thirdColor,
                _ => Color.White,
            });
        }
    }

    public Hungry hungryLevel = new();
    public Hungry thirstyLevel = new();
    FPPlayerDamageHandler? m_damageHandler;
    SceneLookup<TimeCounter> m_Clock;
    static readonly Func<TimeCounter?> s_FindClock = () => TimeCounter.Instance;
    bool m_MenuOpen;
    EventManager.IconAction? m_UseItem;
    Action? m_Reset, m_Save;
    Action<bool>? m_HideSkin;

    public Hungry HungryLevel => hungryLevel;
    public Hungry ThirstyLevel => thirstyLevel;

    /// Both meters are in `None` or `Green` (the sleep rule asks).
    public bool IsSafe => hungryLevel.IsSafe && thirstyLevel.IsSafe;

    protected override void OnWake() => m_damageHandler = Get<FPPlayerDamageHandler>();

    protected override void OnEnabled()
    {
        var events = EventManager.Instance;
        events.OnUseItem += m_UseItem ??= UpdateHungry;
        events.OnLevelReloadEnd += m_Reset ??= Reset;
        events.OnSaveGame += m_Save ??= MakeSave;
        UIManager.OnOpenOptionsMenu += m_HideSkin ??= HideSkin;
    }

    protected override void OnDisabled()
    {
        var events = EventManager.Instance;
        events.OnUseItem -= m_UseItem;
        events.OnLevelReloadEnd -= m_Reset;
        events.OnSaveGame -= m_Save;
        UIManager.OnOpenOptionsMenu -= m_HideSkin;
    }

    protected override void OnStart()
    {
        Load();
        hungryLevel.Init(this, FoodDamageRoutine);
        thirstyLevel.Init(this, WaterDamageRoutine);
    }

    protected override void OnFrame()
    {
        if (hungryLevel.Icon.Renew()) hungryLevel.ApplyLook(m_MenuOpen);
        if (thirstyLevel.Icon.Renew()) thirstyLevel.ApplyLook(m_MenuOpen);
        var clock = m_Clock.Get(s_FindClock);
        if (clock == null) return;
        float dt = clock!.RealTimeDeltaTime;
        hungryLevel.Update(dt);
        thirstyLevel.Update(dt);
    }

    IEnumerator FoodDamage() => DamageLoop(hungryLevel, DamageInfo.DamageType.Hungry);
    IEnumerator WaterDamage() => DamageLoop(thirstyLevel, DamageInfo.DamageType.Thirsty);

    // A hit at once, then one after every pause; the pause is the delay of the state the routine started in,
    // the amount the current state's.
    IEnumerator DamageLoop(Hungry meter, DamageInfo.DamageType type)
    {
        var data = meter.DamageData;
        float delay = data is null ? 1 : data.delay;
        while (true)
        {
            var current = meter.DamageData;
            if (m_damageHandler != null && current is not null)
                m_damageHandler!.Damage(new DamageInfo(current.damage, null, type));
            yield return Wait.Seconds(delay);
        }
    }

    /// A used item: food feeds hunger, drink quenches thirst, by its calories.
    public void UpdateHungry(IconItem icon)
    {
        if (icon == null || icon.Item is not EdibleItem edible) return;
        if (edible is FoodItem) hungryLevel.Eat(edible.Calories);
        else if (edible is AquaItem) thirstyLevel.Eat(edible.Calories);
    }

    /// The options menu: both icons hidden while it is open; on closing, each shown again unless its meter is
    /// in `None`.
    public void HideSkin(bool open)
    {
        m_MenuOpen = open;
        if (open)
        {
            hungryLevel.Icon.Show(false);
            thirstyLevel.Icon.Show(false);
            return;
        }
        hungryLevel.Icon.Show(hungryLevel.State != ColorTransition.State.None);
        thirstyLevel.Icon.Show(thirstyLevel.State != ColorTransition.State.None);
    }

    public void MakeSave() => PlayerSaveManager.AddSave(SaveKey, new Save { HungryLevel = hungryLevel.hungry, ThirstyLevel = thirstyLevel.hungry });

    /// Reads the levels back; without the key they stay. The states follow at once (a level restored at the
    /// maximum would otherwise keep a stale state, since the rise does nothing there). A value of the wrong
    /// kind is one error line and both meters start at 0; a level outside 0 to its maximum is one error line and
    /// that meter starts at 0.
    public void Load()
    {
        if (!PlayerSaveManager.HasKey(SaveKey)) return;
        float hungry = 0, thirsty = 0;
        if (PlayerSaveManager.TryLoad(SaveKey, nameof(HungryHandler), out Save save))
        {
            if (PlayerSaveManager.Within(SaveKey, nameof(HungryHandler), "hunger", save.HungryLevel, 0f, hungryLevel.maxHungry)) hungry = save.HungryLevel;
            if (PlayerSaveManager.Within(SaveKey, nameof(HungryHandler), "thirst", save.ThirstyLevel, 0f, thirstyLevel.maxHungry)) thirsty = save.ThirstyLevel;
        }
        hungryLevel.hungry = hungry;
        thirstyLevel.hungry = thirsty;
        hungryLevel.UpdateState();
        thirstyLevel.UpdateState();
    }

    /// The level-reload end: the same as `Load`.
    public void Reset() => Load();
}
