using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Scene;

public class PoseVersionTests
{
    /// Physics and rendering compare versions to see what moved: a move of a parent must show below it however
    /// often the parent moved before anyone read the child, and after it was read.
    [Fact]
    public void A_childs_pose_version_rises_with_every_move_of_a_parent_read_or_not()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid"); mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf"); leaf.Transform.SetParent(mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);

        int seen = leaf.Transform.PoseVersion;
        root.Transform.Position = new Vector3(1, 0, 0);
        mid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        root.Transform.Position = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        var p = leaf.Transform.Position;
        Assert.Equal(3f, p.X, 1e-5f);
        Assert.Equal(0f, p.Z, 1e-5f);

        // the leaf read: the next move above it reaches it again, and so does one after an unread move
        seen = leaf.Transform.PoseVersion;
        root.Transform.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        seen = leaf.Transform.PoseVersion;
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        root.Transform.Position = new Vector3(6, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.PoseVersion);
        Assert.True(Vector3.Distance(new Vector3(7, 1, 0), leaf.Transform.Position) < 1e-5f, $"{leaf.Transform.Position}");
        Assert.Equal(Vector3.One, leaf.Transform.LossyScale);
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(2, 2, 2), leaf.Transform.LossyScale);
    }

    /// A setter given the pose a transform already has, to the bit, marks nothing below it; with a collider in its
    /// tree it still does, for the physics to place the collider anew as before (the solver's numbers follow).
    [Fact]
    public void Setting_the_pose_a_transform_has_marks_nothing_unless_a_collider_lies_below()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child"); child.Transform.SetParent(root.Transform);
        var t = root.Transform;
        t.SetPositionAndRotation(new Vector3(1, 0, 3), Quaternion.Identity);
        void SetSame()
        {
            t.Position = new Vector3(1, 0, 3); t.Rotation = Quaternion.Identity;
            t.LocalPosition = t.LocalPosition; t.LocalRotation = t.LocalRotation; t.LocalScale = t.LocalScale;
            t.SetPositionAndRotation(new Vector3(1, 0, 3), Quaternion.Identity); t.SetLocalPose(t.LocalPosition, t.LocalRotation);
        }
        int seen = child.Transform.PoseVersion, any = Transform.AnyPoseVersion;
        SetSame();
        Assert.Equal(seen, child.Transform.PoseVersion);
        Assert.Equal(any, Transform.AnyPoseVersion);
        t.LocalPosition = new Vector3(1, -0f, 3);   // another value to whatever divides by it
        Assert.NotEqual(seen, child.Transform.PoseVersion);

        // a collider two levels down, put there by re-parenting: the same pose marks again, until it leaves
        var holder = new SceneObject("holder");
        var box = new SceneObject("box"); box.Transform.SetParent(holder.Transform);
        box.Add<BoxCollider>();
        host.Step();
        holder.Transform.SetParent(child.Transform);
        t.LocalPosition = new Vector3(1, 0, 3);
        seen = child.Transform.PoseVersion;
        SetSame();
        Assert.NotEqual(seen, child.Transform.PoseVersion);
        host.Step();
        EngineObject.DestroyNow(box);
        seen = child.Transform.PoseVersion;
        SetSame();
        Assert.Equal(seen, child.Transform.PoseVersion);
    }

    /// Marking goes down the tree without the child lists, so every way a list changes must be followed: after
    /// adding, taking out first, middle and last children, reordering, destroying, re-parenting across branches and
    /// spawning a copy with children, a move of the root still reaches every transform below, and the physics
    /// hears of them in the order of the child lists.
    [Fact]
    public void A_move_reaches_every_transform_below_in_child_order_after_the_tree_changed()
    {
        using var host = new HeadlessHost();
        SceneObject Node(string name, Transform? under)
        {
            var o = new SceneObject(name);
            if (under is not null) o.Transform.SetParent(under, false);
            o.Transform.LocalPosition = new Vector3(0, 1, 0);
            o.Add<BoxCollider>();
            return o;
        }
        var root = Node("root", null).Transform;
        var a = Node("a", root).Transform;
        var b = Node("b", root).Transform;
        var c = Node("c", root).Transform;
        var kids = new Transform[5];
        for (int i = 0; i < kids.Length; i++) kids[i] = Node("a" + i, a).Transform;
        Node("b0", b); Node("c0", c);

        EngineObject.DestroyNow(kids[0].Object);     // first
        kids[2].SetParent(c, false);                  // middle, to another branch
        kids[4].SetParent(null);                      // last, out of the tree
        kids[1].SiblingIndex = 1;                     // last after it
        b.SetAsFirstSibling();
        EngineObject.Spawn(a.Object, c, false);       // a copy with children
        kids[4].SetParent(b, false);
        Node("b1", b);
        EngineObject.DestroyNow(c.GetChild(0).Object);

        var order = new List<Transform>();
        void Walk(Transform t) { order.Add(t); foreach (var k in t.Children) Walk(k); }
        Walk(root);
        var seen = order.Select(t => t.PoseVersion).ToArray();
        host.Step(); host.Step();   // (re-parented colliders are placed anew in the frame after)
        Assert.Empty(Transform.Moved);
        root.Position = new Vector3(10, 0, 0);
        Assert.Equal(order.Select(t => t.Name), Transform.Moved.Select(t => t.Name));
        Assert.Equal(order, Transform.Moved);
        for (int i = 0; i < order.Count; i++)
        {
            Assert.NotEqual(seen[i], order[i].PoseVersion);
            Assert.Equal(10f, order[i].Position.X);
        }

        // a moved branch marks only itself and below, after which the root's move skips it and reaches the rest
        host.Step();
        Assert.Empty(Transform.Moved);
        var first = root.GetChild(0);
        first.LocalPosition = new Vector3(1, 1, 0);
        root.Position = new Vector3(20, 0, 0);
        Assert.Equal(order, Transform.Moved.OrderBy(t => order.IndexOf(t)));
        Assert.Equal(first, Transform.Moved[0]);
    }
}
