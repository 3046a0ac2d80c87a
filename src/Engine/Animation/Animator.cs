using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Animation;

/// Plays a controller on an articulated figure: parameter values, one state machine per layer, clips posing the
/// figure's child objects, animation events, state behaviours and an inverse-kinematics pass per layer. Runs once a
/// frame in the animation phase (after frame callbacks and routines, before after-frame callbacks), so after-frame
/// callbacks see this frame's pose and may override bones.
public sealed class Animator : Behaviour
{
    /// Resource path of the controller ("Weapons/Pistol"), loaded when the animator first runs.
    public string controller = "";
    /// Playback rate of every layer (1 normal, 0 frozen; below 0 counts as 0).
    public float speed = 1;
    /// What the animator does while no camera sees it.
    public AnimatorCulling culling = AnimatorCulling.AlwaysAnimate;
    /// Where the figure's parts are, for IK and ragdolls.
    public FigureBones bones = new();

    /// Tells whether a camera sees the animator; set by the renderer. Without it every animator counts as seen.
    public static Func<Animator, bool>? VisibilityTest { get; set; }

    internal int moduleSlot = -1;

    AnimatorController? ctrl;
    bool controllerResolved;
    bool initialised;
    Slot[] slots = Array.Empty<Slot>();
    LayerRun[] layers = Array.Empty<LayerRun>();
    StateBehaviour[][] behaviours = Array.Empty<StateBehaviour[]>();
    HashSet<int>? warnedParameters;

    // pose binding
    bool needsBind = true;
    Transform[] bound = Array.Empty<Transform>();
    readonly Dictionary<Transform, (Vector3 P, Quaternion R, Vector3 S)> restOf = new(ReferenceEqualityComparer.Instance);
    (Vector3 P, Quaternion R, Vector3 S)[] restPose = Array.Empty<(Vector3, Quaternion, Vector3)>();   // restOf of each bound part
    readonly Dictionary<AnimationClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);
    (AnimationClip? Clip, int[]? Map)[] stateBones = Array.Empty<(AnimationClip?, int[]?)>();   // clipBones of each state, by its global index
    PoseBuffer bufA, bufB, pose;
    int[] ikParts = Array.Empty<int>();   // bound indices of figure parts that IK may turn
    readonly Transform?[] figure = new Transform?[FigureBones.Count];

    // IK goals, set by IK listeners, consumed by the solve of the pass
    readonly Goal[] goals = new Goal[4];
    readonly Vector3[] hintPositions = new Vector3[4];
    readonly float[] hintWeights = new float[4];
    Vector3 lookPosition;
    float lookWeight, lookBody, lookHead = 1, lookEyes, lookClamp = 0.5f;
    readonly Quaternion[] boneOverride = new Quaternion[FigureBones.Count];
    readonly bool[] hasBoneOverride = new bool[FigureBones.Count];
    int boneOverrides;   // how many of hasBoneOverride are set

    struct Slot { public float F; public int I; public bool B; public float Velocity; }

    struct Goal { public Vector3 Position; public Quaternion Rotation; public float PositionWeight, RotationWeight; }

    sealed class LayerRun
    {
        public int Current = -1, Next = -1;
        public float Time, PrevTime, NextTime, PrevNextTime;
        public StateTransition? Transition;
        public float Elapsed, Duration;
        public float Weight;
        public bool PlayPending;
        public int PlayState;
        public float PlayTime;
    }

    struct PoseBuffer
    {
        public Vector3[] P, S;
        public Quaternion[] R;
        public byte[] Mask;
        public PoseBuffer(int n) { P = new Vector3[n]; S = new Vector3[n]; R = new Quaternion[n]; Mask = new byte[n]; }
    }

    const byte PosBit = 1, RotBit = 2, ScaleBit = 4;
    // In the pose: a part the IK turns, whose rotation is written from the rest pose when no layer gives one.
    const byte RestRotBit = 8;

    // ---- lifecycle

    protected internal override void OnEnabled()
    {
        AnimationModule.Add(this);
        // read while the scene loads rather than at the first frame that asks for a parameter
        if (!controllerResolved && !string.IsNullOrEmpty(controller)) Resources.Assets.Load<AnimatorController>(controller);
    }
    protected internal override void OnDisabled() => AnimationModule.Remove(this);
    protected internal override void OnDestroyed() => AnimationModule.Remove(this);

    // ---- controller

    /// The controller being played. Setting another swaps it at run time: the current states are left (exit
    /// callbacks run), parameters start from the new controller's defaults and every layer from its first state.
    public AnimatorController? Controller
    {
        get { EnsureController(); return ctrl; }
        set
        {
            EnsureController();
            if (ReferenceEquals(ctrl, value)) return;
            LeaveAllStates();
            controllerResolved = true;
            ctrl = value;
            Setup();
        }
    }

    /// Whether a controller is set.
    public bool HasController => Controller is not null;

    /// Playback rate of every layer.
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 1; }

    /// Whether a camera saw the animator when it last ran.
    public bool IsVisible { get; private set; } = true;

    void EnsureController()
    {
        if (controllerResolved) return;
        controllerResolved = true;
        if (!string.IsNullOrEmpty(controller)) ctrl = AnimationAssets.LoadController(controller);
        Setup();
    }

    void Setup()
    {
        initialised = false;
        needsBind = true;
        if (ctrl is null) { slots = Array.Empty<Slot>(); layers = Array.Empty<LayerRun>(); behaviours = Array.Empty<StateBehaviour[]>(); return; }
        slots = new Slot[ctrl.Parameters.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var p = ctrl.Parameters[i];
            slots[i] = new Slot { F = p.Kind == ParameterKind.Int ? p.DefaultInt : p.DefaultFloat, I = p.Kind == ParameterKind.Float ? (int)p.DefaultFloat : p.DefaultInt, B = p.DefaultBool };
        }
        layers = new LayerRun[ctrl.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRun { Weight = i == 0 ? 1 : ctrl.Layers[i].DefaultWeight };
        behaviours = new StateBehaviour[ctrl.StateCount][];
        foreach (var layer in ctrl.Layers)
            foreach (var s in layer.States)
            {
                var list = new List<StateBehaviour>();
                foreach (var entry in s.Behaviours)
                {
                    try
                    {
                        var b = (StateBehaviour)Activator.CreateInstance(entry.Type, nonPublic: true)!;
                        if (entry.Values is not null) AnimationJson.ApplyValues(b, entry.Values, ctrl.Name);
                        list.Add(b);
                    }
                    catch (Exception e) { Log.Error($"Animator controller {ctrl.Name}: state behaviour {entry.Type.Name} of state {s.Name} could not be made: {e.InnerException?.Message ?? e.Message}"); }
                }
                behaviours[s.GlobalIndex] = list.ToArray();
            }
    }

    /// Finds the figure's parts again (after parts were added, removed or renamed).
    public void Rebind() => needsBind = true;

    // ---- parameters

    /// Whether the controller has a parameter of that name.
    public bool HasParameter(string name) => HasParameter(AnimationHash.Of(name));
    /// Whether the controller has a parameter with that name id.
    public bool HasParameter(int hash) { var c = Controller; return c is not null && c.ParameterIndex(hash) >= 0; }

    public int ParameterCount => Controller?.Parameters.Count ?? 0;
    public ControllerParameter GetParameter(int index) => Controller!.Parameters[index];

    public float GetFloat(string name) => GetFloat(AnimationHash.Of(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);
    float GetFloat(int hash, string? name) { int i = Index(hash, name); return i < 0 ? 0 : slots[i].F; }

    public void SetFloat(string name, float value) => SetFloat(AnimationHash.Of(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    void SetFloat(int hash, float value, string? name)
    {
        int i = Index(hash, name);
        if (i < 0 || !float.IsFinite(value)) return;
        slots[i].F = value; slots[i].I = (int)value; slots[i].Velocity = 0;
    }

    /// Moves a float parameter toward a value with a critically damped spring: dampTime is about the seconds it
    /// takes to get there, deltaTime the seconds of this step.
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(AnimationHash.Of(name), value, dampTime, deltaTime, name);
    public void SetFloat(int hash, float value, float dampTime, float deltaTime) => SetFloat(hash, value, dampTime, deltaTime, null);
    void SetFloat(int hash, float value, float dampTime, float deltaTime, string? name)
    {
        int i = Index(hash, name);
        if (i < 0 || !float.IsFinite(value)) return;
        ref var s = ref slots[i];
        s.F = Damp(s.F, value, ref s.Velocity, dampTime, deltaTime);
        s.I = (int)s.F;
    }

    public int GetInteger(string name) => GetInteger(AnimationHash.Of(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);
    int GetInteger(int hash, string? name) { int i = Index(hash, name); return i < 0 ? 0 : slots[i].I; }

    public void SetInteger(string name, int value) => SetInteger(AnimationHash.Of(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    void SetInteger(int hash, int value, string? name) { int i = Index(hash, name); if (i >= 0) { slots[i].I = value; slots[i].F = value; } }

    public bool GetBool(string name) => GetBool(AnimationHash.Of(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);
    bool GetBool(int hash, string? name) { int i = Index(hash, name); return i >= 0 && slots[i].B; }

    public void SetBool(string name, bool value) => SetBool(AnimationHash.Of(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    void SetBool(int hash, bool value, string? name) { int i = Index(hash, name); if (i >= 0) slots[i].B = value; }

    /// Sets a trigger: it stays set until a transition uses it or it is reset.
    public void SetTrigger(string name) => SetBool(AnimationHash.Of(name), true, name);
    public void SetTrigger(int hash) => SetBool(hash, true, null);
    public void ResetTrigger(string name) => SetBool(AnimationHash.Of(name), false, name);
    public void ResetTrigger(int hash) => SetBool(hash, false, null);

    int Index(int hash, string? name)
    {
        var c = Controller;
        if (c is null) return -1;
        int i = c.ParameterIndex(hash);
        if (i < 0 && (warnedParameters ??= new HashSet<int>()).Add(hash))
            Log.Warning($"{DisplayText}: controller {c.Name} has no parameter {name ?? hash.ToString()}");
        return i;
    }

    static float Damp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (!(dt > 0)) return current;
        if (!(smoothTime > 1e-4f)) { velocity = 0; return target; }
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never overshoot the target
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    // ---- layers and states

    public int LayerCount => Controller?.Layers.Count ?? 0;
    public string GetLayerName(int layer) => ValidLayer(layer) ? ctrl!.Layers[layer].Name : "";
    public int GetLayerIndex(string name)
    {
        var c = Controller;
        if (c is null) return -1;
        for (int i = 0; i < c.Layers.Count; i++) if (c.Layers[i].Name == name) return i;
        return -1;
    }
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0;
    public void SetLayerWeight(int layer, float weight) { if (ValidLayer(layer) && float.IsFinite(weight)) layers[layer].Weight = Math.Clamp(weight, 0, 1); }

    bool ValidLayer(int layer)
    {
        if (Controller is null) return false;
        if (layer >= 0 && layer < layers.Length) return true;
        Log.Error($"{DisplayText}: no animation layer {layer}");
        return false;
    }

    /// The state a layer plays (during a transition: the one it leaves).
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        int s = l.PlayPending ? l.PlayState : l.Current;
        if (s < 0) s = ctrl!.Layers[layer].States.Count > 0 ? ctrl.Layers[layer].DefaultState : -1;
        if (s < 0) return default;
        float t = l.PlayPending ? (float.IsNegativeInfinity(l.PlayTime) ? (s == l.Current ? l.Time : 0) : l.PlayTime) : l.Time;
        return Info(ctrl!.Layers[layer].States[s], t);
    }

    /// The state a layer is fading into, or none.
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        return l.Next < 0 || l.PlayPending ? default : Info(ctrl!.Layers[layer].States[l.Next], l.NextTime);
    }

    /// The running fade of a layer, or none.
    public AnimatorTransitionInfo GetTransitionInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        if (l.Next < 0 || l.Transition is null || l.PlayPending) return default;
        return new AnimatorTransitionInfo(l.Transition, l.Duration > 0 ? Math.Clamp(l.Elapsed / l.Duration, 0, 1) : 1, l.Duration);
    }

    /// Whether a layer is fading from one state to another.
    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].Next >= 0 && !layers[layer].PlayPending;

    /// Switches a layer to the state (by name) at a normalised time when the layer next runs (this frame's animation
    /// phase when called from a frame callback). Layer -1 is the first layer that has the state; without a time the
    /// state starts from 0, or goes on when it is already playing.
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(AnimationHash.Of(state), layer, normalizedTime, state);

    /// Play by the id of the state's short name or of its full path ("Layer.State").
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        var c = Controller;
        if (c is null) return;
        int stateIndex = -1;
        if (layer < 0)
        {
            for (int i = 0; i < c.Layers.Count && stateIndex < 0; i++) { stateIndex = c.Layers[i].FindState(hash); if (stateIndex >= 0) layer = i; }
        }
        else if (ValidLayer(layer)) stateIndex = c.Layers[layer].FindState(hash);
        else return;
        if (stateIndex < 0) { Log.Error($"{DisplayText}: controller {c.Name} has no state {name ?? hash.ToString()} to play"); return; }
        var l = layers[layer];
        l.PlayPending = true;
        l.PlayState = stateIndex;
        l.PlayTime = float.IsNaN(normalizedTime) ? float.NegativeInfinity : normalizedTime;
    }

    /// The first state behaviour of that type on any state of the controller (this animator's instance).
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        EnsureController();
        foreach (var list in behaviours) foreach (var b in list) if (b is T t) return t;
        return null;
    }

    /// Every state behaviour of that type on the controller's states (this animator's instances).
    public List<T> GetBehaviours<T>() where T : StateBehaviour
    {
        EnsureController();
        var result = new List<T>();
        foreach (var list in behaviours) foreach (var b in list) if (b is T t) result.Add(t);
        return result;
    }

    AnimatorStateInfo Info(ControllerState s, float time) => new(s, time, SpeedMultiplier(s));

    float SpeedMultiplier(ControllerState s) => s.SpeedParameterIndex >= 0 ? slots[s.SpeedParameterIndex].F : 1f;

    float StateRate(ControllerState s) => s.Speed * SpeedMultiplier(s) / s.Length;

    // ---- IK and bones

    /// Whether the animator sets this transform's pose every frame (a clip keys it, or the IK works on it).
    internal bool Poses(Transform t) { if (needsBind) Bind(); return restOf.ContainsKey(t) && Array.IndexOf(bound, t) >= 0; }

    /// The transform of a figure part, or null when the figure has none.
    public Transform? GetBoneTransform(FigureBone bone)
    {
        if (needsBind) Bind();
        var t = figure[(int)bone];
        return t == null ? null : t;
    }

    public void SetIKPosition(IKGoal goal, Vector3 position) { if (Finite(position)) goals[(int)goal].Position = position; }
    public void SetIKPositionWeight(IKGoal goal, float weight) => goals[(int)goal].PositionWeight = Weight01(weight);
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    public void SetIKRotationWeight(IKGoal goal, float weight) => goals[(int)goal].RotationWeight = Weight01(weight);
    public Vector3 GetIKPosition(IKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(IKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(IKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(IKGoal goal) => goals[(int)goal].RotationWeight;
    public void SetIKHintPosition(IKHint hint, Vector3 position) { if (Finite(position)) hintPositions[(int)hint] = position; }
    public void SetIKHintPositionWeight(IKHint hint, float weight) => hintWeights[(int)hint] = Weight01(weight);

    /// The point the head (and, by their weights, the body and eyes) turns toward in the IK pass.
    public void SetLookAtPosition(Vector3 position) { if (Finite(position)) lookPosition = position; }

    /// Look-at weights: overall, body (spine and chest), head (neck and head), eyes, and clamp (0 turns freely,
    /// 0.5 at most 90 degrees from the animated facing, 1 not at all).
    public void SetLookAtWeight(float weight, float bodyWeight = 0, float headWeight = 1, float eyesWeight = 0, float clampWeight = 0.5f)
    {
        lookWeight = Weight01(weight); lookBody = Weight01(bodyWeight); lookHead = Weight01(headWeight);
        lookEyes = Weight01(eyesWeight); lookClamp = Weight01(clampWeight);
    }

    /// Sets a part's local rotation after this pass's IK has been solved.
    public void SetBoneLocalRotation(FigureBone bone, Quaternion rotation)
    {
        boneOverride[(int)bone] = rotation;
        if (!hasBoneOverride[(int)bone]) { hasBoneOverride[(int)bone] = true; boneOverrides++; }
    }

    static float Weight01(float w) => float.IsFinite(w) ? Math.Clamp(w, 0, 1) : 0;
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- the frame

    internal void Evaluate(float delta)
    {
        EnsureController();
        if (ctrl is null) return;
        if (needsBind) Bind();
        var test = VisibilityTest;
        IsVisible = test is null || test(this);
        bool visible = culling == AnimatorCulling.AlwaysAnimate || IsVisible;
        if (!visible && culling == AnimatorCulling.CullCompletely) return;
        float dt = delta * Math.Max(0, speed);
        if (!(dt > 0) && initialised && !AnyPlayPending()) return;
        initialised = true;
        for (int li = 0; li < layers.Length; li++)
        {
            StepLayer(li, Math.Max(0, dt));
            if (!Alive) return;
        }
        if (!visible) return;
        EvaluatePose();
        for (int li = 0; li < layers.Length; li++)
            if (ctrl.Layers[li].IKPass)
            {
                RunIK(li);
                if (!Alive) return;
            }
    }

    bool Alive => !IsDestroyed && IsActiveAndEnabled;

    bool AnyPlayPending()
    {
        foreach (var l in layers) if (l.PlayPending) return true;
        return false;
    }

    void StepLayer(int li, float dt)
    {
        var l = layers[li];
        var def = ctrl!.Layers[li];
        if (def.States.Count == 0) return;
        if (l.PlayPending) { ApplyPlay(li); if (!Alive) return; }
        if (l.Current < 0)
        {
            l.Current = def.DefaultState;
            l.Time = l.PrevTime = 0;
            Enter(li, l.Current, 0);
            if (!Alive) return;
        }
        var cs = def.States[l.Current];
        l.PrevTime = l.Time;
        l.Time += dt * StateRate(cs);
        FireEvents(li, cs, l.PrevTime, l.Time);
        if (!Alive || l.Current < 0) return;
        if (l.Next >= 0)
        {
            var ns = def.States[l.Next];
            l.PrevNextTime = l.NextTime;
            l.NextTime += dt * StateRate(ns);
            FireEvents(li, ns, l.PrevNextTime, l.NextTime);
            if (!Alive) return;
            l.Elapsed += dt;
            if (l.Next >= 0 && l.Elapsed >= l.Duration) { CompleteTransition(li); if (!Alive) return; }
        }
        TryTransitions(li);
        if (!Alive) return;
        Update(li, l.Current, l.Time);
        if (l.Next >= 0 && Alive) Update(li, l.Next, l.NextTime);
    }

    void ApplyPlay(int li)
    {
        var l = layers[li];
        l.PlayPending = false;
        if (float.IsNegativeInfinity(l.PlayTime) && l.Current == l.PlayState && l.Next < 0) return;
        float t = float.IsNegativeInfinity(l.PlayTime) ? 0 : l.PlayTime;
        int target = l.PlayState;
        if (l.Next >= 0) { int n = l.Next; l.Next = -1; l.Transition = null; Exit(li, n, l.NextTime); if (!Alive) return; }
        if (l.Current >= 0) { int c = l.Current; l.Current = -1; Exit(li, c, l.Time); if (!Alive) return; }
        l.Current = target;
        l.Time = l.PrevTime = t;
        Enter(li, target, t);
    }

    void CompleteTransition(int li)
    {
        var l = layers[li];
        int from = l.Current;
        float fromTime = l.Time;
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.PrevTime = l.PrevNextTime;
        l.Next = -1;
        l.Transition = null;
        Exit(li, from, fromTime);
    }

    void TryTransitions(int li)
    {
        var l = layers[li];
        var def = ctrl!.Layers[li];
        var cs = def.States[l.Current];
        StateTransition? chosen = null;
        bool fromDestination = false;
        if (l.Next < 0)
        {
            chosen = Pick(def.AnyStateTransitions, l, null, 0, 0) ?? Pick(cs.Transitions, l, cs, l.PrevTime, l.Time);
        }
        else
        {
            var ns = def.States[l.Next];
            switch (l.Transition?.Interruption ?? TransitionInterruption.None)
            {
                case TransitionInterruption.Source:
                    chosen = Pick(cs.Transitions, l, cs, l.PrevTime, l.Time); break;
                case TransitionInterruption.Destination:
                    chosen = Pick(ns.Transitions, l, ns, l.PrevNextTime, l.NextTime); fromDestination = chosen is not null; break;
                case TransitionInterruption.SourceThenDestination:
                    chosen = Pick(cs.Transitions, l, cs, l.PrevTime, l.Time);
                    if (chosen is null) { chosen = Pick(ns.Transitions, l, ns, l.PrevNextTime, l.NextTime); fromDestination = chosen is not null; }
                    break;
                case TransitionInterruption.DestinationThenSource:
                    chosen = Pick(ns.Transitions, l, ns, l.PrevNextTime, l.NextTime); fromDestination = chosen is not null;
                    chosen ??= Pick(cs.Transitions, l, cs, l.PrevTime, l.Time);
                    break;
            }
        }
        if (chosen is not null) StartTransition(li, chosen, fromDestination);
    }

    StateTransition? Pick(IReadOnlyList<StateTransition> list, LayerRun l, ControllerState? source, float prev, float now)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.TargetIndex < 0) continue;
            if (t.FromAnyState && !t.CanTransitionToSelf && (t.TargetIndex == l.Current || t.TargetIndex == l.Next)) continue;
            if (ReferenceEquals(l.Transition, t)) continue;   // the fade already running
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;   // would fire every frame
            if (t.HasExitTime && source is not null && !ExitTimeReached(source, t.ExitTime, prev, now)) continue;
            if (Conditions(t)) return t;
        }
        return null;
    }

    static bool ExitTimeReached(ControllerState s, float exitTime, float prev, float now)
    {
        if (!s.Loop || exitTime >= 1) return now >= exitTime;
        float frac = now - MathF.Floor(now);
        if (frac >= exitTime) return true;
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime);   // passed it this frame
    }

    bool Conditions(StateTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (c.ParameterIndex < 0) return false;
            var s = slots[c.ParameterIndex];
            float value = ctrl!.Parameters[c.ParameterIndex].Kind == ParameterKind.Int ? s.I : s.F;
            bool ok = c.Mode switch
            {
                ConditionMode.If => s.B,
                ConditionMode.IfNot => !s.B,
                ConditionMode.Greater => value > c.Threshold,
                ConditionMode.Less => value < c.Threshold,
                ConditionMode.Equals => s.I == (int)c.Threshold,
                ConditionMode.NotEqual => s.I != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void StartTransition(int li, StateTransition t, bool fromDestination)
    {
        var l = layers[li];
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (c.ParameterIndex >= 0 && ctrl!.Parameters[c.ParameterIndex].Kind == ParameterKind.Trigger) slots[c.ParameterIndex].B = false;
        }
        if (l.Next >= 0)
        {
            if (fromDestination) { CompleteTransition(li); if (!Alive) return; }
            else { int n = l.Next; l.Next = -1; l.Transition = null; Exit(li, n, l.NextTime); if (!Alive) return; }
        }
        if (t.Duration <= 0 || t.TargetIndex == l.Current)
        {
            int from = l.Current;
            float fromTime = l.Time;
            l.Current = -1;
            Exit(li, from, fromTime);
            if (!Alive) return;
            l.Current = t.TargetIndex;
            l.Time = l.PrevTime = t.Offset;
            Enter(li, l.Current, l.Time);
            return;
        }
        l.Next = t.TargetIndex;
        l.NextTime = l.PrevNextTime = t.Offset;
        l.Transition = t;
        l.Elapsed = 0;
        l.Duration = t.Duration;
        Enter(li, l.Next, l.NextTime);
    }

    void LeaveAllStates()
    {
        if (ctrl is null) return;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Next >= 0) { int n = l.Next; l.Next = -1; Exit(li, n, l.NextTime); }
            if (l.Current >= 0) { int c = l.Current; l.Current = -1; Exit(li, c, l.Time); }
            if (IsDestroyed) return;
        }
    }

    void Enter(int li, int state, float time) => CallBehaviours(li, state, time, 0);
    void Update(int li, int state, float time) => CallBehaviours(li, state, time, 1);
    void Exit(int li, int state, float time) => CallBehaviours(li, state, time, 2);

    void CallBehaviours(int li, int stateIndex, float time, int which)
    {
        var s = ctrl!.Layers[li].States[stateIndex];
        var list = behaviours[s.GlobalIndex];
        if (list.Length == 0) return;
        var info = Info(s, time);
        foreach (var b in list)
        {
            try
            {
                switch (which)
                {
                    case 0: b.OnStateEnter(this, info, li); break;
                    case 1: b.OnStateUpdate(this, info, li); break;
                    default: b.OnStateExit(this, info, li); break;
                }
            }
            catch (Exception e) { Log.Error($"{DisplayText}, state behaviour {b.GetType().Name} of state {s.Name}: {e}"); }
            if (IsDestroyed) return;
        }
    }

    void FireEvents(int li, ControllerState s, float prev, float now)
    {
        var clip = s.Clip;
        if (clip is null || clip.Events.Count == 0 || !(now > prev)) return;
        var events = clip.Events;
        if (!s.Loop)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time >= prev && events[i].Time < now) { Fire(li, s, clip, events[i], now); if (!Alive) return; }
            return;
        }
        int k0 = (int)MathF.Floor(prev), k1 = (int)MathF.Floor(now);
        if (k1 - k0 > 3) k0 = k1 - 3;   // a huge step fires the last loops only
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float t = k + events[i].Time;
                if (t >= prev && t < now) { Fire(li, s, clip, events[i], now); if (!Alive) return; }
            }
    }

    void Fire(int li, ControllerState s, AnimationClip clip, ClipEvent e, float time)
        => AnimationEvents.Dispatch(this, e, clip, Info(s, time), li);

    // ---- pose

    void Bind()
    {
        needsBind = false;
        var list = new List<Transform>();
        var index = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        clipBones.Clear();
        if (ctrl is not null)
            foreach (var clip in ctrl.Clips())
            {
                var map = new int[clip.Tracks.Count];
                for (int i = 0; i < map.Length; i++)
                {
                    var path = clip.Tracks[i].Path;
                    var t = path.Length == 0 ? Transform : Transform.Find(path);
                    if (t == null)
                    {
                        map[i] = -1;
                        Log.Warning($"Animation clip {clip.Name} keys \"{path}\", which {Name} does not have");
                        continue;
                    }
                    if (!index.TryGetValue(t, out int bi)) { bi = list.Count; index[t] = bi; list.Add(t); }
                    map[i] = bi;
                }
                clipBones[clip] = map;
            }
        stateBones = new (AnimationClip?, int[]?)[ctrl?.StateCount ?? 0];
        if (ctrl is not null)
            foreach (var layer in ctrl.Layers)
                foreach (var s in layer.States)
                    if (s.Clip is not null && clipBones.TryGetValue(s.Clip, out var m)) stateBones[s.GlobalIndex] = (s.Clip, m);
        for (int b = 0; b < FigureBones.Count; b++) figure[b] = FindPart(bones.PathOf((FigureBone)b));
        // Parts the IK turns are posed every frame (by their clip, else at rest) so the IK starts from the
        // animation each frame instead of adding to last frame's result.
        var ik = new List<int>();
        if (ctrl is not null && ctrl.Layers.Any(l => l.IKPass))
            foreach (var t in figure)
            {
                if (t == null) continue;
                if (!index.TryGetValue(t, out int bi)) { bi = list.Count; index[t] = bi; list.Add(t); }
                ik.Add(bi);
            }
        ikParts = ik.ToArray();
        bound = list.ToArray();
        bufA = new PoseBuffer(bound.Length);
        bufB = new PoseBuffer(bound.Length);
        pose = new PoseBuffer(bound.Length);
        foreach (var t in bound)
            if (!restOf.ContainsKey(t)) restOf[t] = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        restPose = new (Vector3, Quaternion, Vector3)[bound.Length];
        for (int i = 0; i < bound.Length; i++) restPose[i] = restOf[bound[i]];
    }

    Transform? FindPart(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = Transform.Find(path);
        if (t != null || path.Contains('/')) return t;
        return FindByName(Transform, path);
    }

    static Transform? FindByName(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Name == name) return c;
            var found = FindByName(c, name);
            if (found != null) return found;
        }
        return null;
    }

    void EvaluatePose()
    {
        int n = bound.Length;
        if (n == 0) return;
        // The pose's mask says which values a layer gave; the others are the rest pose's, read where they are
        // needed rather than copied in each frame.
        Array.Clear(pose.Mask, 0, n);
        foreach (int i in ikParts) pose.Mask[i] = RestRotBit;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float w = li == 0 ? 1 : l.Weight;
            if (w <= 0 || l.Current < 0) continue;
            var states = ctrl!.Layers[li].States;
            Sample(ref bufA, states[l.Current], l.Time);
            bool fading = l.Next >= 0;
            float f = 0;
            if (fading) { Sample(ref bufB, states[l.Next], l.NextTime); f = l.Duration > 0 ? Math.Clamp(l.Elapsed / l.Duration, 0, 1) : 1; }
            for (int i = 0; i < n; i++)
            {
                byte ma = bufA.Mask[i], mb = fading ? bufB.Mask[i] : (byte)0, m = (byte)(ma | mb);
                if (m == 0) continue;
                byte given = pose.Mask[i];
                if ((m & PosBit) != 0)
                {
                    var cur = (given & PosBit) != 0 ? pose.P[i] : restPose[i].P;
                    var a = (ma & PosBit) != 0 ? bufA.P[i] : cur;
                    var v = fading ? Vector3.Lerp(a, (mb & PosBit) != 0 ? bufB.P[i] : cur, f) : a;
                    pose.P[i] = w >= 1 ? v : Vector3.Lerp(cur, v, w);
                }
                if ((m & RotBit) != 0)
                {
                    var cur = (given & RotBit) != 0 ? pose.R[i] : restPose[i].R;
                    var a = (ma & RotBit) != 0 ? bufA.R[i] : cur;
                    var v = fading ? Quaternion.Slerp(a, (mb & RotBit) != 0 ? bufB.R[i] : cur, f) : a;
                    pose.R[i] = w >= 1 ? v : Quaternion.Slerp(cur, v, w);
                }
                if ((m & ScaleBit) != 0)
                {
                    var cur = (given & ScaleBit) != 0 ? pose.S[i] : restPose[i].S;
                    var a = (ma & ScaleBit) != 0 ? bufA.S[i] : cur;
                    var v = fading ? Vector3.Lerp(a, (mb & ScaleBit) != 0 ? bufB.S[i] : cur, f) : a;
                    pose.S[i] = w >= 1 ? v : Vector3.Lerp(cur, v, w);
                }
                pose.Mask[i] |= m;
            }
        }
        for (int i = 0; i < n; i++)
        {
            byte m = pose.Mask[i];
            var t = bound[i];
            if (m == 0 || t.IsDestroyed) continue;
            // write only what changed, so still parts keep their pose version (physics watches it)
            if ((m & PosBit) != 0 && t.LocalPosition != pose.P[i]) t.LocalPosition = pose.P[i];
            if ((m & (RotBit | RestRotBit)) != 0)
            {
                var r = (m & RotBit) != 0 ? pose.R[i] : restPose[i].R;
                if (t.LocalRotation != r) t.LocalRotation = r;
            }
            if ((m & ScaleBit) != 0 && t.LocalScale != pose.S[i]) t.LocalScale = pose.S[i];
        }
    }

    void Sample(ref PoseBuffer buf, ControllerState s, float normalizedTime)
    {
        Array.Clear(buf.Mask);
        var clip = s.Clip;
        if (clip is null) return;
        int g = s.GlobalIndex;
        // a state of the controller bound last, else one swapped in since (looked up, as it may not be bound)
        int[]? map = (uint)g < (uint)stateBones.Length && ReferenceEquals(stateBones[g].Clip, clip) ? stateBones[g].Map : null;
        if (map is null && !clipBones.TryGetValue(clip, out map)) return;
        float n = s.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        float time = n * clip.Length;
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int bi = map[i];
            if (bi < 0) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case TrackProperty.Position: buf.P[bi] = track.SampleVector(time); buf.Mask[bi] |= PosBit; break;
                case TrackProperty.Rotation: buf.R[bi] = track.SampleRotation(time); buf.Mask[bi] |= RotBit; break;
                default: buf.S[bi] = track.SampleVector(time); buf.Mask[bi] |= ScaleBit; break;
            }
        }
    }

    // ---- IK pass

    // Where the object's IK listeners stand among its components, found again when the components change.
    int[] ikListeners = Array.Empty<int>();
    // and the listeners themselves, as they stood then
    IAnimatorIKListener[] ikCalls = Array.Empty<IAnimatorIKListener>();
    Behaviour[] ikBehaviours = Array.Empty<Behaviour>();
    int ikListenersVersion = -1;

    void RunIK(int li)
    {
        var o = Object;
        var comps = o.components;
        if (ikListenersVersion != o.componentsVersion)
        {
            ikListenersVersion = o.componentsVersion;
            int n = 0;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IAnimatorIKListener and Behaviour) n++;
            if (ikListeners.Length != n) { ikListeners = new int[n]; ikCalls = new IAnimatorIKListener[n]; ikBehaviours = new Behaviour[n]; }
            n = 0;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IAnimatorIKListener listener and Behaviour b) { ikListeners[n] = i; ikCalls[n] = listener; ikBehaviours[n++] = b; }
        }
        int version = ikListenersVersion;
        for (int k = 0; k < ikListeners.Length; k++)
        {
            int at = ikListeners[k];
            // the components are as they were when the list was made: a change since ends this loop below
            if (!CallIK(ikCalls[k], ikBehaviours[k], li)) return;
            // a listener added or removed components: go on through the list as it is now
            if (o.componentsVersion != version)
            {
                for (int i = at + 1; i < comps.Count; i++) if (!CallIK(comps, i, li)) return;
                break;
            }
        }
        if (lookWeight > 0)
            FigureIK.LookAt(figure, lookPosition, lookWeight, lookBody, lookHead, lookEyes, lookClamp);
        for (int g = 0; g < 4; g++)
        {
            ref var goal = ref goals[g];
            if (goal.PositionWeight <= 0 && goal.RotationWeight <= 0) continue;
            var (upper, lower, end) = Limbs[g];
            var u = figure[(int)upper]; var lo = figure[(int)lower]; var e = figure[(int)end];
            if (u == null || lo == null || e == null) continue;
            FigureIK.SolveLimb(u, lo, e, goal.Position, goal.PositionWeight, goal.Rotation, goal.RotationWeight, hintPositions[g], hintWeights[g]);
        }
        for (int b = 0; b < FigureBones.Count && boneOverrides > 0; b++)
        {
            if (!hasBoneOverride[b]) continue;
            hasBoneOverride[b] = false;
            boneOverrides--;
            var t = figure[b];
            if (t != null) t.LocalRotation = boneOverride[b];
        }
        // goals hold for one pass: listeners set them again each frame
        for (int g = 0; g < 4; g++) { goals[g].PositionWeight = 0; goals[g].RotationWeight = 0; hintWeights[g] = 0; }
        lookWeight = 0;
    }

    // Calls one component's IK pass when it listens and is on; false when the animator went away.
    bool CallIK(List<Component> comps, int i, int li)
        => comps[i] is not IAnimatorIKListener listener || comps[i] is not Behaviour b || CallIK(listener, b, li);

    bool CallIK(IAnimatorIKListener listener, Behaviour b, int li)
    {
        if (!b.IsActiveAndEnabled) return true;
        try { listener.OnAnimatorIK(li); }
        catch (Exception e) { Log.Error($"{b.DisplayText} IK pass: {e}"); }
        return Alive;
    }

    // The parts of each IKGoal's limb, by the goal's index. IKHint order matches IKGoal order (feet, then
    // hands), so one index serves both.
    static readonly (FigureBone Upper, FigureBone Lower, FigureBone End)[] Limbs =
    {
        (FigureBone.LeftUpperLeg, FigureBone.LeftLowerLeg, FigureBone.LeftFoot),
        (FigureBone.RightUpperLeg, FigureBone.RightLowerLeg, FigureBone.RightFoot),
        (FigureBone.LeftUpperArm, FigureBone.LeftLowerArm, FigureBone.LeftHand),
        (FigureBone.RightUpperArm, FigureBone.RightLowerArm, FigureBone.RightHand),
    };
}
