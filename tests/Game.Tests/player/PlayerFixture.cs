using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

/// The player template standing on a plain floor in a scene built in code, for rules that a small stage
/// shows better than the whole location.
public sealed class PlayerFixture : IDisposable
{
    readonly services.TestData data;
    readonly string previousFolder;

    public HeadlessHost Host { get; }
    public TestPlayer Player { get; }

    /// `beforePlayer` runs on the stage before the player is made (objects the player looks for when it is made).
    public PlayerFixture(Vector3? at = null, Action? beforePlayer = null)
    {
        previousFolder = Files.PersistentFolder;
        data = new services.TestData();   // the player's settings are written to a data folder of its own
        InputFeed.ReleaseAll();
        Host = new HeadlessHost();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), isStatic: true);
        beforePlayer?.Invoke();
        var template = Assets.Load<Template>("Player/Player") ?? throw new InvalidOperationException("no player template");
        var obj = template.Instantiate(at ?? Vector3.Zero, Quaternion.Identity);
        Player = new TestPlayer(obj.Get<Player>()!);
        Host.Run(3);
    }

    /// A solid box (a static one unless a mass is given, which makes it a rigid body).
    public SceneObject Box(string name, Vector3 centre, Vector3 size, bool isStatic = false, float mass = 0, int layer = 0)
    {
        var o = new SceneObject(name) { IsStatic = isStatic, Layer = layer };
        o.Transform.Position = centre;
        o.Add<BoxCollider>().Size = size;
        if (mass > 0) o.Add<RigidBody>().Mass = mass;
        return o;
    }

    public PlayerFixture Run(double seconds) { Host.RunSeconds(seconds); return this; }
    public PlayerFixture Step(int frames = 1) { Host.Run(frames); return this; }

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        zu_Utility.LockCursor = false;
        Host.Dispose();
        data.Dispose();
        Files.UsePersistentFolder(previousFolder);
    }
}
