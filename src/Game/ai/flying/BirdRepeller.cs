using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Keeps birds off the perches around it; on an object with a shot resolver it also turns every shot into a
/// loud sound that creatures hear.
public class BirdRepeller : Behaviour
{
    static readonly List<BirdRepeller> repellers = new();

    [RunAtEngineStart]
    static void Forget()
    {
        repellers.Clear();
        lastLoudSound = default;
    }

    /// The last loud sound made: where, and how far it carries.
    public static (Vector3 Position, float Radius) lastLoudSound;

    HitMaker? hitMaker;
    MakeShootEvent? onShoot;

    public static int RepellersCount => repellers.Count;
    public static BirdRepeller GetRepeller(int index) => repellers[index];

    protected override void OnEnabled()
    {
        hitMaker = Get<HitMaker>();
        if (hitMaker != null) hitMaker!.OnMakeShoot += onShoot ??= OnShoot;
        repellers.Add(this);
    }

    protected override void OnDisabled()
    {
        repellers.Remove(this);
        if (hitMaker != null && onShoot is not null) hitMaker!.OnMakeShoot -= onShoot;
        hitMaker = null;
    }

    /// Each shot segment of the resolver is a loud sound at its start.
    public void OnShoot(Vector3 pos, Vector3 dir, float damage, bool isSecondary)
    {
        if (hitMaker != null) MakeLoudSound(pos, hitMaker!.SoundRadius);
    }

    public static void MakeLoudSound(Vector3 pos, float radius)
    {
        lastLoudSound = (pos, radius);
        Animal.DispatchEvent<IAnimalBehaviourSoundHandler>(h => h.OnLoudSound(pos, radius));
    }
}
