using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Weaponry;

namespace Fallow.Game.Turret;

/// A turret's eyes: every frame it picks the nearest visible enemy among the marked targets in its trigger
/// volume and the enemy AI targets within its range. There is no angle limit. A player carrying one of the
/// passes is never picked.
public class TurretTargetProvider : Behaviour, ITriggerListener
{
    /// Invoked when a target comes up where there was none.
    public Hook onInSight = new();
    /// Invoked when the target is lost and none replaces it.
    public Hook onOutOfSight = new();
    /// Layers that hide a target.
    public LayerMask visibilityBlockingMask;
    /// Items that make the player exempt when the player's inventory holds any of them.
    public List<ItemReference> passes = new();
    /// Markers whose colliders are inside the trigger volume.
    [Transient] public List<TargetMarker> targets = new();
    /// Markers of enemy AI targets within range, refreshed every half second.
    [Transient] public List<TargetMarker> additionalTargets = new();
    /// Working list of the nearest-target search.
    [Transient] public List<TargetMarker> allTargets = new();

    /// Seconds between two refreshes of the AI targets in range.
    public const float AiRefresh = 0.5f;

    TargetMarker? nearestTarget;
    TargetScript? target;
    SphereCollider? sphereCollider;
    bool sphereLooked;
    // How many colliders of each listed marker are inside: a marker leaves with its last collider.
    readonly List<int> entries = new();
    readonly List<Target> aiTargets = new();
    Comparison<TargetMarker>? nearestFirst;
    Vector3 origin;

    public TargetMarker? GetNearestTarget() => nearestTarget == null ? null : nearestTarget;

    /// The turret's own AI target, taken when the provider starts.
    public TargetScript? Target => target == null ? null : target;

    /// The first sphere collider on the provider's object or below it: its radius is the range of the AI query.
    public SphereCollider? SphereCollider
    {
        get
        {
            if (!sphereLooked) { sphereCollider = GetInChildren<SphereCollider>(); sphereLooked = true; }
            return sphereCollider == null ? null : sphereCollider;
        }
    }

    protected override void OnStart()
    {
        target = GetInParents<TargetScript>();
        StartRoutine(FindAiTargets());
    }

    public void TriggerEntered(Collider other)
    {
        var marker = MarkerOf(other);
        if (marker == null) return;
        int at = targets.IndexOf(marker!);
        if (at >= 0) entries[at]++;
        else { targets.Add(marker!); entries.Add(1); }
    }

    public void TriggerExited(Collider other)
    {
        var marker = MarkerOf(other);
        if (marker == null) return;
        int at = targets.IndexOf(marker!);
        if (at < 0) return;
        if (--entries[at] > 0) return;
        targets.RemoveAt(at);
        entries.RemoveAt(at);
    }

    static TargetMarker? MarkerOf(Collider other)
    {
        if (other == null) return null;
        var marker = other.Object.Get<TargetMarker>();
        return marker == null ? null : marker;
    }

    protected override void OnDisabled()
    {
        // An inactive provider hears of no one leaving; whoever is still inside enters again when it is back.
        if (Object.ActiveInHierarchy) return;
        targets.Clear();
        entries.Clear();
        additionalTargets.Clear();
    }

    protected override void OnFrame() => FindNearest();

    void FindNearest()
    {
        // Destroyed markers never come back; they are dropped before the sort, so it compares live ones only.
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i] == null) { targets.RemoveAt(i); entries.RemoveAt(i); }
        allTargets.Clear();
        allTargets.AddRange(targets);
        foreach (var m in additionalTargets) if (m != null) allTargets.Add(m);
        origin = Transform.Position;
        // A delegate made once: sorting with a comparer object wraps it in a new one at every sort.
        allTargets.Sort(nearestFirst ??= NearestFirst);

        TargetMarker? found = null;
        foreach (var marker in allTargets)
            if (IsTarget(marker)) { found = marker; break; }

        var previous = nearestTarget;
        nearestTarget = found;
        if (found == null && previous != null) onOutOfSight.Invoke();
        else if (found != null && previous == null) onInSight.Invoke();
    }

    bool IsTarget(TargetMarker marker)
    {
        if (!marker.IsShootable()) return false;
        if (marker.Object.Get<Player>() != null && CarriesPass()) return false;
        var script = marker.Object.GetInChildren<TargetScript>();
        if (script != null && !IsEnemy(script!)) return false;
        return IsVisible(marker.GetShiftedPosition());
    }

    bool CarriesPass()
    {
        // Without an inventory nothing is carried, and the catalogue is not asked.
        var inventory = Inventory.Instance;
        if (inventory == null) return false;
        foreach (var pass in passes)
        {
            if (pass is null || !pass.IsSet) continue;
            // The catalogue record stands for the item: items are equal by pickup path, so no copy is needed.
            var item = pass.Record;
            if (item is not null && inventory!.HasItem(item)) return true;
        }
        return false;
    }

    // A target whose team the relation table does not list is nobody's enemy; so is any target of a turret
    // without an identity of its own.
    bool IsEnemy(TargetScript other)
    {
        if (target == null || other.Team is null) return false;
        return TeamsInfo.Info.IsEnemy(other.myTeamID, target!.myTeamID);
    }

    bool IsVisible(Vector3 point)
    {
        var from = Transform.Position;
        var d = point - from;
        float length = d.Length();
        if (length < 1e-5f) return true;
        return !Physics.Raycast(from, d, length, visibilityBlockingMask, TriggerRule.UseGlobal);
    }

    IEnumerator FindAiTargets()
    {
        yield return Wait.Seconds(zu_MathUtility.RandomInclusive(0, 1));
        var wait = Wait.Seconds(AiRefresh);
        while (target != null)
        {
            additionalTargets.Clear();
            var controller = ControllerScript.CurrentController;
            var sphere = SphereCollider;
            if (controller != null && sphere != null)
            {
                controller!.GetCurrentTargetsInRange(null, aiTargets, Transform.Position, sphere!.Radius, null);
                foreach (var t in aiTargets)
                {
                    if (t.targetScript == null || !IsEnemy(t.targetScript)) continue;
                    var marker = t.targetScript.Object.Get<TargetMarker>();
                    if (marker != null && marker!.IsShootable() && !additionalTargets.Contains(marker!)) additionalTargets.Add(marker!);
                }
                aiTargets.Clear();
            }
            yield return wait;
        }
    }

    // Nearest first by squared distance; equal distances compare equal, so the order is consistent.
    int NearestFirst(TargetMarker a, TargetMarker b)
        => (a.Transform.Position - origin).LengthSquared().CompareTo((b.Transform.Position - origin).LengthSquared());
}
