using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game.AI;

/// A monster driven by its sensors: it patrols the waypoints, chases and strikes what it sees, touches or is
/// hurt by, investigates what it hears, pauses when hit, retreats after strikes and flees to the farthest
/// waypoint when its health falls below its panic level. One action runs at a time.
public class MonsterAI : Behaviour
{
    public enum WaypointMovementType { Random = 0, Circular = 1, PingPong = 2 }

    [Transient] public bool canAttack = true;
    [Transient] public float initialSpeed;
    [Transient] public int currentWaypoint;
    [Transient] public int indexDirection = 1;
    public WaypointMovementType movementType = WaypointMovementType.Random;
    /// Fired when a strike begins.
    public Hook onHit = new();
    public float minPatroolDelay = 1, maxPatroolDelay = 5;
    /// How long a target lost from sight is still followed.
    public float presuitEndDelay = 2;
    public float retreatAfterHitChance = 0.5f;
    public float damageDelay = 0.2f;
    public float hitStopDelay = 0.3f;
    /// A hit pauses the monster when a draw in 0..1 exceeds this.
    public float hitStopChance = 0.2f;
    public float damage = 10;
    public float patroolingVariation = 1;
    public float presuitAdditionalSpeed = 2;
    public float pursuitVariation = 4;
    public float retreatMinTime = 1, retreatMaxTime = 3;
    /// Reach of a strike and stopping distance of every move.
    public float attackDistance = 1;
    public float resumeMovingAfterAttackTime = 1;
    public float panicHealth = 30;
    /// Cool-down between strikes.
    public float minimumAttackDelay = 2;
    /// The monster's own patrol waypoints; all of the scene's when empty.
    public List<Waypoint> localWaypoints = new();

    [Transient] public bool runningAway;
    [Transient] public NavAgent? agent;
    [Transient] public Decorations.Destructable? destructable;
    [Transient] public VisualSensor? visualSensor;
    [Transient] public TargetScript? target;

    Routine? currentAction;
    int actionsStarted;
    readonly Wait.Timer patrolPause = new();
    Routine? pause;
    AudioSensor? audioSensor;
    TouchSensor? touchSensor;
    DamageSensor? damageSensor;
    readonly NavPath path = new();

    Action<float, Vector3, DamageSensorDataProvider?>? m_HealthCheck, m_Destroyed;
    Action<VisualSensorDataProvider>? m_Seen, m_Lost;
    Action<AudioSensorDataProvider>? m_Heard;
    Action<TouchSensorDataProvider>? m_Touched;
    Action<DamageSensorDataProvider?>? m_Hurt;

    public Routine? CurrentAction => currentAction;
    public bool IsPaused => pause is not null && !pause.IsDone;

    protected override void OnEnabled()
    {
        target = Get<TargetScript>();
        agent = Get<NavAgent>();
        if (agent != null) { agent!.Enabled = true; initialSpeed = agent!.speed; }
        canAttack = true;
        destructable = Get<Decorations.Destructable>();
        visualSensor = GetInChildren<VisualSensor>();
        audioSensor = GetInChildren<AudioSensor>();
        touchSensor = GetInChildren<TouchSensor>();
        damageSensor = Get<DamageSensor>();
        if (destructable != null)
        {
            destructable!.onDamage.AddListener(m_HealthCheck ??= OnDamage);
            destructable!.onDestroyed.AddListener(m_Destroyed ??= OnDestroyed);
        }
        if (visualSensor != null)
        {
            visualSensor!.onBecomeVisible.AddListener(m_Seen ??= OnBecomeVisible);
            visualSensor!.onBecomeInvisible.AddListener(m_Lost ??= OnBecomeInvisible);
        }
        if (audioSensor != null) audioSensor!.onDetected.AddListener(m_Heard ??= OnHearSomething);
        if (touchSensor != null) touchSensor!.onTouchStart.AddListener(m_Touched ??= OnTouch);
        if (damageSensor != null) damageSensor!.onDamage.AddListener(m_Hurt ??= OnDamage);
        StartAction(Patrool(-1, null, true));
    }

    protected override void OnDisabled()
    {
        currentAction = null;
        if (agent != null) agent!.Enabled = false;
        var health = Get<Decorations.Destructable>();
        if (health != null)
        {
            if (m_HealthCheck is not null) health!.onDamage.RemoveListener(m_HealthCheck);
            if (m_Destroyed is not null) health!.onDestroyed.RemoveListener(m_Destroyed);
        }
        var eyes = GetInChildren<VisualSensor>(true);
        if (eyes != null && m_Seen is not null) { eyes!.onBecomeVisible.RemoveListener(m_Seen); eyes!.onBecomeInvisible.RemoveListener(m_Lost!); }
        var ears = GetInChildren<AudioSensor>(true);
        if (ears != null && m_Heard is not null) ears!.onDetected.RemoveListener(m_Heard);
        var skin = GetInChildren<TouchSensor>(true);
        if (skin != null && m_Touched is not null) skin!.onTouchStart.RemoveListener(m_Touched);
        var pain = Get<DamageSensor>();
        if (pain != null && m_Hurt is not null) pain!.onDamage.RemoveListener(m_Hurt);
        StopAllRoutines();
        pause = null;
    }

    /// Replaces the current action. An action that starts another within its own first step leaves that one current.
    public void StartAction(IEnumerator routine)
    {
        var last = currentAction;
        StopRoutine(last);
        currentAction = null;
        KeepEnded(last);
        int mine = ++actionsStarted;
        var ended = endedActions.Count > 0 ? endedActions.Dequeue() : null;
        var r = StartRoutine(routine, ended);
        if (!ReferenceEquals(r, ended)) KeepEnded(ended);   // still in the run: for a later start
        if (mine == actionsStarted) currentAction = r;
        else
        {
            StopRoutine(r);
            KeepEnded(r);
        }
    }

    // The handles of stopped actions, oldest first, whose records the next actions run in once the run has let
    // them go: a monster starts an action whenever it sees, loses or strikes its target.
    readonly Queue<Routine> endedActions = new(4);

    void KeepEnded(Routine? r)
    {
        if (r is not null && endedActions.Count < 4) endedActions.Enqueue(r);
    }

    bool Panicking(bool atTheLevel) => destructable != null &&
        (atTheLevel ? destructable!.HealthAmount <= panicHealth : destructable!.HealthAmount < panicHealth);

    // ---- reactions

    /// A hit: most hits pause the monster briefly.
    void OnDamage()
    {
        if (IsPaused) return;
        if (CreatureDice.Value > hitStopChance) pause = StartRoutine(HitPause());
    }

    IEnumerator HitPause()
    {
        if (agent != null) agent!.IsStopped = true;
        yield return Wait.Seconds(hitStopDelay);
        if (agent != null) agent!.IsStopped = false;
        pause = null;
    }

    /// Damage reported by the damage sensor.
    public void OnDamage(DamageSensorDataProvider? provider)
    {
        OnDamage();
        if (!runningAway) Attack(provider);
    }

    /// The health check, after the destructible took the damage.
    public void OnDamage(float amount, Vector3 direction, DamageSensorDataProvider? dataProvider)
    {
        if (destructable == null) return;
        if (MathF.Abs(destructable!.HealthAmount) < 1e-4f)
        {
            OnDamage();
            Die();
        }
        else if (destructable!.HealthAmount < panicHealth) StartAction(Flee());
    }

    void Die()
    {
        var own = Get<TargetScript>();
        if (own != null) Destroy(own);
        Enabled = false;
    }

    public void OnDestroyed(float amount, Vector3 direction, DamageSensorDataProvider? dataProvider)
    {
        StopRoutine(pause);
        pause = null;
        if (agent != null)
        {
            if (agent!.IsOnNavMesh) agent!.SetDestination(Transform.Position);
            agent!.IsStopped = true;
            agent!.Enabled = false;
        }
        // Destroyed before its health reached 0: it dies all the same.
        if (Enabled) Die();
    }

    public void OnTouch(TouchSensorDataProvider provider)
    {
        float r = CreatureDice.Value;
        if (r < retreatAfterHitChance)
        {
            if (!runningAway) StartRunning();
        }
        else Attack(provider);
    }

    public void OnBecomeVisible(VisualSensorDataProvider provider)
    {
        if (Panicking(true))
        {
            if (!runningAway) StartAction(Flee());
        }
        else Attack(provider);
    }

    public void OnBecomeInvisible(VisualSensorDataProvider provider)
    {
        if (!runningAway) StartAction(m_FollowUp.Set(provider));
    }

    public void OnHearSomething(AudioSensorDataProvider provider)
    {
        if (Panicking(false)) { StartAction(Flee()); return; }
        if (runningAway) return;
        StartAction(GoAndPatrolTo(provider.Transform.Position));
    }

    // ---- the actions as kept records
    // A monster starts an action whenever it sees, loses, hears or strikes its target, so each action is a record
    // it keeps and sets again for the next start, stepping as the action's iterator did. One action runs at a time
    // (a new one stops the last) and holds each kind of record once at most, so one of each serves. A step that
    // may start another action (an attack, a retreat, a designer's callback) touches its record no more after
    // that call: the new action may have taken it.

    readonly FollowUp m_FollowUp;
    readonly GoAndPatrol m_GoAndPatrol;
    readonly Retreat m_Retreat;
    readonly Flight m_Flight;
    readonly Patrol m_Patrol;

    // Every record is made with the monster, one strike and one pause among the spares: the first of each in
    // play makes nothing either.
    public MonsterAI()
    {
        m_FollowUp = new FollowUp(this);
        m_GoAndPatrol = new GoAndPatrol(this);
        m_Retreat = new Retreat(this);
        m_Flight = new Flight(this);
        m_Patrol = new Patrol(this);
        m_Chase = new Chase(this);
        m_SpareChase = new Chase(this);
        m_AttackAgain = new AfterPause(this, attack: true);
        spareStrikes.Push(new DoApplyDamage(this));
        sparePauses.Push(new AfterPause(this, attack: false));
        PatrolMove = new PointMove(this);
        m_Move = new PointMove(this);
    }

    /// A record's steps: its step number and what it yields.
    abstract class Steps : IEnumerator
    {
        protected readonly MonsterAI ai;
        protected int step;

        protected Steps(MonsterAI ai) => this.ai = ai;

        public object? Current { get; private set; }

        public void Reset() { step = 0; Current = null; }

        public abstract bool MoveNext();

        protected bool Yield(int next, object? wait) { step = next; Current = wait; return true; }

        protected bool End() { step = -1; Current = null; return false; }
    }

    /// Follows the live position of a target lost from sight for the pursuit's end delay, then goes to where it
    /// was and patrols (patrols at once when the target is gone).
    sealed class FollowUp : Steps
    {
        SensorDataProvider? provider;
        double until;

        public FollowUp(MonsterAI ai) : base(ai) { }

        public FollowUp Set(SensorDataProvider provider) { this.provider = provider; Reset(); return this; }

        public override bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    until = GameTime.Now + m.presuitEndDelay;
                    goto case 1;
                case 1:
                    if (GameTime.Now <= until && provider != null && m.agent != null && m.agent!.IsOnNavMesh)
                    {
                        m.agent!.SetDestination(provider!.Transform.Position);
                        return Yield(1, null);
                    }
                    var p = provider;
                    provider = null;
                    return Yield(2, p != null ? m.GoAndPatrolTo(p!.Transform.Position) : m.Patrool(-1, null, true));
            }
            return End();
        }
    }

    /// Goes to the point when a complete path leads there, then patrols calmly.
    IEnumerator GoAndPatrolTo(Vector3 point) => m_GoAndPatrol.Set(point);

    sealed class GoAndPatrol : Steps
    {
        Vector3 point;

        public GoAndPatrol(MonsterAI ai) : base(ai) { }

        public GoAndPatrol Set(Vector3 point) { this.point = point; Reset(); return this; }

        public override bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    if (m.agent != null && m.agent!.CalculatePath(point, m.path) && m.path.Status == NavPathStatus.Complete)
                        return Yield(1, m.MoveToPoint(point, m.attackDistance, null, 0));
                    goto case 1;
                case 1:
                    return Yield(2, m.Patrool(-1, null, true));
            }
            return End();
        }
    }

    // ---- attack

    public void Attack(SensorDataProvider? sensorData)
    {
        if (agent != null) agent!.speed = initialSpeed + presuitAdditionalSpeed;
        int k = Whole();
        StartAction(m_Chase.Set(sensorData, k));
    }

    // The chase as one record taken again by every chase: a monster chases whenever it sees its target, and one
    // chase runs at a time (a new action stops the last). A chase that ends in a patrol stays under it, so it
    // gives the record's place to the spare and becomes the spare: an attack from that patrol's first step
    // takes the other, and by the next give-up its patrol's run is over.
    Chase m_Chase, m_SpareChase;

    /// Runs to the target with a sway, then strikes beside the next action; lost on the way (gone, or no way
    /// there), back to the patrol.
    sealed class Chase : IEnumerator
    {
        readonly MonsterAI ai;
        readonly Func<float, float> sway;
        SensorDataProvider? target;
        int phase, step;

        public Chase(MonsterAI ai) { this.ai = ai; sway = Sway; }

        public object? Current { get; private set; }

        public Chase Set(SensorDataProvider? target, int phase)
        {
            this.target = target; this.phase = phase;
            Reset();
            return this;
        }

        public void Reset() { step = 0; Current = null; }

        float Sway(float remaining) => MathF.Sin((float)GameTime.Now + phase) * MathF.Min(remaining * 0.5f, ai.pursuitVariation);

        public bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    if (m.IsPaused) return Yield(0, null);
                    var agent = m.agent;
                    if (target == null || agent == null || !agent!.IsOnNavMesh) goto case 2;
                    agent!.IsStopped = false;
                    agent.stoppingDistance = m.attackDistance * ArrivalSlack;
                    if (!agent.CalculatePath(target.Transform.Position, m.path) || m.path.Status != NavPathStatus.Complete) goto case 2;
                    agent.SetPath(m.path);
                    goto case 1;
                case 1:
                    if (target == null) goto case 2;
                    var at = target.Transform.Position;
                    if ((m.agent!.HasPath || m.agent!.PathPending) && Vector3.Distance(m.Transform.Position, at) > m.attackDistance)
                    {
                        m.agent!.SetDestination(at);
                        m.Variate(sway);
                        return Yield(1, null);
                    }
                    // reached
                    m.Transform.LookAt(at);
                    var struck = target;
                    step = 3;
                    target = null;
                    // the strike's first step may start another action, and so another chase on this record:
                    // nothing of this one is touched after it
                    m.Launch(m.TakeStrike().Set(struck, null, afterChase: true), nameof(DoApplyDamage));
                    return false;
                case 2:
                    target = null;
                    // This one ends with the patrol: a chase the patrol starts takes the other record.
                    if (ReferenceEquals(m.m_Chase, this)) (m.m_Chase, m.m_SpareChase) = (m.m_SpareChase, this);
                    return Yield(3, m.Patrool(-1, null, true));
            }
            return false;
        }

        bool Yield(int next, object? wait) { step = next; Current = wait; return true; }
    }

    // The pause after a chase's strike before the next attack: one record taken again by every such action, as
    // one action runs at a time (a new action stops the last).
    readonly AfterPause m_AttackAgain;

    /// Starts a strike beside the current action.
    public void ApplyDamage(SensorDataProvider provider, Action? onApplied) => StartRoutine(TakeStrike().Set(provider, onApplied, afterChase: false));

    // Strikes and the pauses after them as records kept for the next ones once they have run (one stopped on the
    // way is dropped): a monster strikes at every arrival, and a strike may outlast the pause before the next.
    readonly Stack<DoApplyDamage> spareStrikes = new();
    readonly Stack<AfterPause> sparePauses = new();

    DoApplyDamage TakeStrike() => spareStrikes.Count > 0 ? spareStrikes.Pop() : new DoApplyDamage(this);

    /// The strike: the hit is shown, and after the damage delay the target takes the damage when still within
    /// reach; the agent stands until the strike is over. With no strike allowed now, only what follows it.
    sealed class DoApplyDamage : IEnumerator
    {
        readonly MonsterAI ai;
        SensorDataProvider? provider;
        Action? onApplied;
        bool afterChase;   // what follows a chase's strike: attack again, or run; else onApplied
        int step;

        public DoApplyDamage(MonsterAI ai) => this.ai = ai;

        public object? Current { get; private set; }

        public DoApplyDamage Set(SensorDataProvider? provider, Action? onApplied, bool afterChase)
        {
            this.provider = provider; this.onApplied = onApplied; this.afterChase = afterChase;
            Reset();
            return this;
        }

        public void Reset() { step = 0; Current = null; }

        public bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    if (!m.canAttack) { Applied(); return End(); }
                    m.canAttack = false;
                    m.Launch((m.sparePauses.Count > 0 ? m.sparePauses.Pop() : new AfterPause(m, attack: false)).Set(null), "AllowToAttackLater");
                    if (m.agent != null) m.agent!.IsStopped = true;
                    m.onHit.Invoke();
                    return Yield(1, Wait.Seconds(m.damageDelay));
                case 1:
                    var p = provider;
                    if (p == null || Vector3.Distance(m.Transform.Position, p.Transform.Position) > m.attackDistance)
                    {
                        Applied();
                        return Yield(3, Wait.Seconds(m.resumeMovingAfterAttackTime));
                    }
                    var player = p.GetInChildren<DamageHandler>();
                    if (player != null) player!.Damage(new DamageInfo(m.damage, m.Transform, DamageInfo.DamageType.Physical));
                    var character = p.Get<HealthScript>();
                    if (character != null) character!.ApplyToHitbox(m.damage, m.damage, m.Transform.Forward, m.target == null ? null : m.target, -1);
                    return Yield(2, Wait.Seconds(m.resumeMovingAfterAttackTime));
                case 2:
                    if (m.agent != null) m.agent!.IsStopped = false;
                    Applied();
                    return End();
                case 3:
                    if (m.agent != null) m.agent!.IsStopped = false;
                    return End();
            }
            return false;
        }

        void Applied()
        {
            var m = ai;
            if (!afterChase) { onApplied?.Invoke(); return; }
            if (!m.Enabled) return;
            if (CreatureDice.Value < m.retreatAfterHitChance) m.StartRunning();
            else m.StartAction(m.m_AttackAgain.Set(provider));
        }

        bool Yield(int next, object wait) { step = next; Current = wait; return true; }

        bool End()
        {
            step = 4;
            Current = null;
            provider = null;
            onApplied = null;
            ai.spareStrikes.Push(this);
            return false;
        }
    }

    /// Waits the pause between strikes, then attacks the target again, or allows the next strike (a record then
    /// kept in the spare stack for the next pause).
    sealed class AfterPause : IEnumerator
    {
        readonly MonsterAI ai;
        readonly bool attack;
        SensorDataProvider? target;
        int step;

        public AfterPause(MonsterAI ai, bool attack) { this.ai = ai; this.attack = attack; }

        public object? Current { get; private set; }

        public AfterPause Set(SensorDataProvider? target) { this.target = target; Reset(); return this; }

        public void Reset() { step = 0; Current = null; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = Wait.Seconds(ai.minimumAttackDelay);
                return true;
            }
            if (step != 1) return false;
            var t = target;
            step = 2;
            Current = null;
            target = null;
            if (!attack)
            {
                ai.AllowToAttack();
                ai.sparePauses.Push(this);
                return false;
            }
            // the attack starts another action, which may take this record again: nothing is touched after it
            ai.Attack(t);
            return false;
        }
    }

    public void AllowToAttack() => canAttack = true;

    // ---- retreat and flight

    public void StartRunning()
    {
        runningAway = true;
        StartAction(m_Retreat.Set(Transform.Position));
    }

    /// Runs about for a drawn time, then walks back to where it was and patrols calmly.
    sealed class Retreat : Steps
    {
        Vector3 home;

        public Retreat(MonsterAI ai) : base(ai) { }

        public Retreat Set(Vector3 home) { this.home = home; Reset(); return this; }

        public override bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    return Yield(1, m.Patrool(CreatureDice.Range(m.retreatMinTime, m.retreatMaxTime), null, false));
                case 1:
                    m.runningAway = false;
                    return Yield(2, m.MoveToPoint(home, m.attackDistance, null, 0));
                case 2:
                    return Yield(3, m.Patrool(-1, null, true));
            }
            return End();
        }
    }

    IEnumerator Flee() => m_Flight.Set();

    /// Looks over the scene's waypoints, one a frame, for the farthest (waiting in place while there is none),
    /// runs there, then patrols calmly.
    sealed class Flight : Steps
    {
        Waypoint? farthest;
        float best;
        int index;

        public Flight(MonsterAI ai) : base(ai) { }

        public Flight Set() { farthest = null; Reset(); return this; }

        public override bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    m.runningAway = true;
                    farthest = null;
                    goto case 1;
                case 1:
                    best = -1;
                    index = 0;
                    goto case 2;
                case 2:
                    if (index < Waypoint.WaypointsCount)
                    {
                        var w = Waypoint.GetWaypoint(index);
                        if (w != null)
                        {
                            float d = Vector3.Distance(m.Transform.Position, w.Transform.Position);
                            if (d > best) { best = d; farthest = w; }
                        }
                        return Yield(3, null);
                    }
                    if (farthest != null) goto case 5;
                    // No waypoint: wait in place for one.
                    return Yield(4, null);
                case 3:
                    index++;
                    goto case 2;
                case 4:
                    goto case 1;
                case 5:
                    var to = farthest!.Transform.Position;
                    farthest = null;
                    return Yield(6, m.MoveToPoint(to, m.attackDistance, null, 0));
                case 6:
                    m.runningAway = false;
                    return Yield(7, m.Patrool(-1, null, true));
            }
            return End();
        }
    }

    // ---- patrol

    /// Patrols the waypoints, pausing a drawn time before each leg when simple, for the time (for good when
    /// below 0), then calls onEnd; a target in sight ends it with an attack. The monster's one patrol record.
    public IEnumerator Patrool(float time, Action? onEnd, bool simplePatrool) => m_Patrol.Set(time, onEnd, simplePatrool);

    sealed class Patrol : Steps
    {
        float time;
        Action? onEnd;
        bool simple;
        double end;
        Waypoint? next;

        public Patrol(MonsterAI ai) : base(ai) { }

        public Patrol Set(float time, Action? onEnd, bool simple)
        {
            this.time = time; this.onEnd = onEnd; this.simple = simple; next = null;
            Reset();
            return this;
        }

        public override bool MoveNext()
        {
            var m = ai;
            switch (step)
            {
                case 0:
                    if (m.agent != null) m.agent!.speed = m.initialSpeed + (simple ? 0 : m.presuitAdditionalSpeed);
                    end = time > 0 ? GameTime.Now + time : time < 0 ? double.PositiveInfinity : GameTime.Now;
                    goto case 1;
                case 1:
                    if (!(GameTime.Now < end))
                    {
                        var done = onEnd;
                        onEnd = null;
                        End();
                        done?.Invoke();
                        return false;
                    }
                    if (m.visualSensor != null && m.visualSensor!.VisibleCount > 0 && !m.runningAway)
                    {
                        onEnd = null;
                        End();
                        m.Attack(m.visualSensor!.GetVisible(0));
                        return false;
                    }
                    next = m.localWaypoints.Count == 0 && Waypoint.WaypointsCount == 0 ? null : m.GetNextWaypoint();
                    if (next == null) return Yield(1, null);
                    if (simple) return Yield(2, m.patrolPause.For(CreatureDice.Range(m.minPatroolDelay, m.maxPatroolDelay)));
                    goto case 2;
                case 2:
                    m.swayPhase = Whole();
                    var to = next!.Transform.Position;
                    next = null;
                    return Yield(3, m.PatrolMove.Set(to, m.attackDistance, m.m_Sway ??= m.Sway, time));
                case 3:
                    return Yield(1, null);
            }
            return End();
        }
    }

    public Waypoint? GetNextWaypoint()
    {
        localWaypoints.RemoveAll(w => w == null);
        bool local = localWaypoints.Count > 0;
        int count = local ? localWaypoints.Count : Waypoint.WaypointsCount;
        if (count == 0) return null;
        int index;
        switch (movementType)
        {
            case WaypointMovementType.Random:
                index = CreatureDice.Index(count);
                break;
            case WaypointMovementType.Circular:
                currentWaypoint = currentWaypoint + 1 >= count ? 0 : currentWaypoint + 1;
                index = currentWaypoint;
                break;
            case WaypointMovementType.PingPong:
                if (count == 1) { currentWaypoint = 0; index = 0; break; }
                currentWaypoint += indexDirection;
                if (currentWaypoint < 0) { currentWaypoint = 1; indexDirection = 1; }
                else if (currentWaypoint >= count) { currentWaypoint -= 2; indexDirection = -1; }
                index = currentWaypoint;
                break;
            default:
                return null;
        }
        return local ? (index < localWaypoints.Count ? localWaypoints[index] : null) : Waypoint.GetWaypoint(index);
    }

    // The agent stops a little inside the reach: stopped right at it, the straight-line test can miss by a hair
    // and the move would never end.
    const float ArrivalSlack = 0.8f;

    // The patrol's sway: one patrol moves at a time (a new action stops the last), so its phase is kept here.
    int swayPhase;
    Func<float, float>? m_Sway;
    float Sway(float remaining) => MathF.Sin((float)GameTime.Now + swayPhase) * MathF.Min(remaining * 0.1f, patroolingVariation);

    /// A whole number from -100 to 99, the phase of a sway.
    static int Whole() => Math.Min(99, -100 + (int)(CreatureDice.Value * 200));

    // ---- moving

    // The patrol's legs take one record again: a patrol walks to a point every few seconds for as long as it
    // lasts, and one patrol walks at a time (a new action stops the last).
    readonly PointMove PatrolMove;

    sealed class PointMove : IEnumerator
    {
        readonly MonsterAI ai;
        Vector3 point;
        float stopingDistance, maxTime;
        Func<float, float>? variation;
        double deadline;
        int step, leg;

        public PointMove(MonsterAI ai) => this.ai = ai;

        public object? Current => null;

        public PointMove Set(Vector3 point, float stopingDistance, Func<float, float>? variation, float maxTime)
        {
            this.point = point; this.stopingDistance = stopingDistance; this.variation = variation; this.maxTime = maxTime;
            step = 0;
            leg++;
            return this;
        }

        public bool MoveNext()
        {
            var m = ai;
            if (step == 0)
            {
                if (m.IsPaused) return true;
                int mine = leg;
                if (m.agent != null && m.agent!.IsOnNavMesh)
                {
                    m.agent!.IsStopped = false;
                    m.agent!.stoppingDistance = stopingDistance * ArrivalSlack;
                    m.agent!.SetDestination(point);
                }
                // A new action that took the record for its own leg meanwhile has stopped this one.
                if (mine != leg) return true;
                deadline = GameTime.Now + maxTime;
                step = 1;
            }
            if (step != 1) return false;
            if (Vector3.Distance(m.Transform.Position, point) <= stopingDistance || maxTime > 0 && GameTime.Now > deadline)
            {
                step = 2;
                variation = null;
                return false;
            }
            m.Variate(variation);
            return true;
        }

        public void Reset() => step = 0;
    }

    // The other moves (to a heard point, home after a retreat, away in a flight) take one record of their own: an
    // action holds one of them at most, apart from the patrol's legs.
    readonly PointMove m_Move;

    /// Walks to the point until within the stopping distance (or maxTime has passed, when above 0), swaying by
    /// the variation on the way: the patrol's legs take one kept record again, other moves another.
    public IEnumerator MoveToPoint(Vector3 point, float stopingDistance, Func<float, float>? variation, float maxTime)
        => m_Move.Set(point, stopingDistance, variation, maxTime);

    /// Moves the agent sideways by the sway; the agent's move slides along the mesh's boundaries, so it never
    /// leaves the mesh. (A separate mesh ray here disturbed other agents' path searches.)
    public void Variate(Func<float, float>? variation)
    {
        if (variation is null || agent == null || !agent!.IsOnNavMesh) return;
        var velocity = agent!.Velocity;
        if (velocity.LengthSquared() < 1e-6f) return;
        var side = Vector3.Cross(Transform.Up, velocity);
        if (side.LengthSquared() < 1e-8f) return;
        var offset = Vector3.Normalize(side) * variation(agent!.RemainingDistance) * GameTime.Delta;
        agent!.Move(offset);
    }

    // ---- looking round (for designers)

    public void LookAround(float speed, float time, Action? onFihish) => StartRoutine(Turning(speed, time, onFihish));

    public void FullLookAround(Action? onEnd)
    {
        int k = Whole();
        LookAround(190 * Math.Sign(k), 1, onEnd);
    }

    IEnumerator Turning(float speed, float time, Action? onFihish)
    {
        double until = GameTime.Now + time;
        while (GameTime.Now < until)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Transform.Up, speed * GameTime.Delta * MathF.PI / 180) * Transform.Rotation);
            yield return null;
        }
        onFihish?.Invoke();
    }
}
