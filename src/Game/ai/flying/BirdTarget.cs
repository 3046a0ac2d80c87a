using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A perch: one creature at a time may hold it, and none may choose it while a repeller stands near.
public class BirdTarget : Behaviour
{
    static readonly List<BirdTarget> targets = new();

    [RunAtEngineStart]
    static void Forget() => targets.Clear();

    /// Within this distance of a repeller the perch cannot be chosen.
    public float repellerRadius = 6;
    Animal? usedBy;

    /// Every perch that has woken and is not destroyed, in wake order.
    public static IReadOnlyList<BirdTarget> Targets => targets;

    /// The creature holding the perch. A second creature is refused with an error; null always frees it.
    public Animal? UsedBy
    {
        get => usedBy == null ? null : usedBy;
        set
        {
            if (value != null && usedBy != null && usedBy != value)
            {
                Log.Error("Someone trying to get place that is taken");
                return;
            }
            usedBy = value == null ? null : value;
        }
    }

    public bool HasRepellerNearby
    {
        get
        {
            var p = Transform.Position;
            float r2 = repellerRadius * repellerRadius;
            for (int i = 0; i < BirdRepeller.RepellersCount; i++)
            {
                var rep = BirdRepeller.GetRepeller(i);
                if (rep != null && Vector3.DistanceSquared(rep.Transform.Position, p) < r2) return true;
            }
            return false;
        }
    }

    protected override void OnWake() => targets.Add(this);

    protected override void OnDestroyed() => targets.Remove(this);
}
