using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using PhysicsApi = Fallow.Engine.Physics.Physics;

namespace Fallow.Engine.Tests.Physics;

/// A world readied while a load sets up: what then happens in it is the same to the bit, and the library's
/// collections have grown for it ahead.
public class RoomTests
{
    const int Links = 6, Chains = 4;

    /// A chain of jointed blocks, like a ragdoll's parts; inactive, it is a template to count.
    static SceneObject Chain(Vector3 at, bool active)
    {
        var root = new SceneObject("Chain");
        root.SetActive(false);
        RigidBody? last = null;
        for (int i = 0; i < Links; i++)
        {
            var link = new SceneObject("Link" + i);
            link.Transform.SetParent(root.Transform, false);
            link.Transform.LocalPosition = new Vector3(i * 0.3f, 0, 0);
            link.Add<BoxCollider>().Size = new Vector3(0.25f, 0.2f, 0.2f);
            var body = link.Add<RigidBody>();
            body.ContinuousDetection = true;
            if (last != null)
            {
                var joint = link.Add<CharacterJoint>();
                joint.Anchor = new Vector3(-0.15f, 0, 0);
                joint.ConnectedBody = last;
            }
            last = body;
        }
        root.Transform.Position = at;
        if (active) root.SetActive(true);
        return root;
    }

    /// Chains dropped crosswise onto each other and a flat terrain: the poses after two seconds, and the bytes the
    /// physics steps allocated once the bodies were made.
    static (List<(Vector3, Quaternion)> Poses, long Bytes) Pile(bool readied)
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsApi.Deterministic = true;
        if (readied) PhysicsApi.MakeRoomFor(Chain(Vector3.Zero, active: false), Chains);
        Build.Terrain((_, _) => 0, new Vector3(-5, 0, -5));
        var chains = new List<SceneObject>();
        for (int i = 0; i < Chains; i++)
        {
            var c = Chain(new Vector3(-0.8f, 1 + i * 0.6f, -0.8f), active: true);
            c.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2.5f);
            chains.Add(c);
        }
        host.Step();
        var world = PhysicsWorld.Current;
        long bytes = 0;
        for (int i = 0; i < 100; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            ((IEngineModule)world).Simulate(host.FrameDelta);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var poses = chains.SelectMany(c => c.GetAllInChildren<RigidBody>()).Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
        return (poses, bytes);
    }

    [Fact]
    public void A_readied_world_plays_the_same_to_the_bit_and_grows_nothing_while_bodies_pile_up()
    {
        var plain = Pile(readied: false);
        var readied = Pile(readied: true);
        // What is left is the library's: the island of all four chains in one heap, past the room an island is
        // given for two figures, and its list of islands to put to sleep. (The plain pile runs first: what the
        // process grows once, it grows there.)
        Assert.True(readied.Bytes * 4 < plain.Bytes, $"readied, the steps allocated {readied.Bytes} B against {plain.Bytes} B");
        Assert.Equal(plain.Poses.Count, readied.Poses.Count);
        for (int i = 0; i < plain.Poses.Count; i++)
        {
            Assert.Equal(plain.Poses[i].Item1, readied.Poses[i].Item1);
            Assert.Equal(plain.Poses[i].Item2, readied.Poses[i].Item2);
        }
        // the pile did pile: the chains came to lie over each other
        Assert.Contains(plain.Poses, p => p.Item1.Y > 0.3f);
    }

    // Once a body can move, a rehearsal would step it too: readying is refused.
    [Fact]
    public void Readying_does_nothing_once_a_body_can_move()
    {
        using var host = new HeadlessHost(0.02f);
        Build.Ground();
        Build.Body(Build.Box(new Vector3(0, 2, 0), Vector3.One, "falling"));
        host.Step();
        int spares = PhysicsWorld.Current.SpareBodies;
        PhysicsApi.MakeRoomFor(Chain(Vector3.Zero, active: false), Chains);
        Assert.Equal(spares, PhysicsWorld.Current.SpareBodies);
    }
}
