/*
 * Covers the framework's static helpers: version parsing and comparison, rounding, ids, random
 * picks, name search in the scene tree, pooled spawning, random sounds and the main camera lookup.
 * Tests that need scene objects open a HeadlessHost first and dispose it at the end, calling Step
 * where a destroy has to be carried out. Several of them touch static state, such as the log, the
 * time scale, the cursor lock and the global event table, so they clear it beforehand or put it
 * back afterwards.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class FrameworkUtilityTests
{
    /// <summary>
    /// A part that is missing or not a number becomes -1 and marks the version invalid, while the
    /// other parts are still read: "1.x.3" gives 1, -1, 3. "0.0.0" parses fully but counts as
    /// invalid as well. None of these inputs may log anything.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1, 2, 3, false, "1.2.3")]
    [InlineData("1.2", 1, 2, -1, true, "1.2.-1")]
    [InlineData("0.0.0", 0, 0, 0, true, "0.0.0")]
    [InlineData("", -1, -1, -1, true, "-1.-1.-1")]
    [InlineData("1.x.3", 1, -1, 3, true, "1.-1.3")]
    public void Versions_read_three_parts(string text, int major, int minor, int sub, bool invalid, string form)
    {
        Log.Clear();
        var v = new Version(text);
        Assert.Equal((major, minor, sub, invalid, form), (v.Major, v.Minor, v.SubMinor, v.IsInvalid, v.ToString()));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// Parts compare as numbers from left to right, and the first difference decides. 1.10.0 is
    /// newer than 1.9.5 because 10 is greater than 9, although as text "10" sorts before "9". Equal
    /// versions satisfy IsNewerOrEqual but not IsNewerThan.
    /// </summary>
    [Theory]
    [InlineData("2.0.1", "2.0.0", true, true)]
    [InlineData("2.0.0", "2.0.0", false, true)]
    [InlineData("1.5.0", "2.0.0", false, false)]   // the major part decides first
    [InlineData("2.0.0", "1.9.9", true, true)]
    [InlineData("1.10.0", "1.9.5", true, true)]
    public void Versions_compare_by_precedence(string a, string b, bool newer, bool newerOrEqual)
    {
        Assert.Equal(newer, new Version(a).IsNewerThan(new Version(b)));
        Assert.Equal(newerOrEqual, new Version(a).IsNewerOrEqual(new Version(b)));
    }

    [Fact]
    public void A_version_of_four_parts_is_refused()
    {
        Log.Clear();
        // Too many parts reject the whole text instead of dropping the fourth, so even the
        // readable 1, 2 and 3 come out as -1.
        var v = new Version("1.2.3.4");
        Assert.Equal("-1.-1.-1", v.ToString());
        Assert.Equal("Not correct version lenght", Log.Lines.Single().Text);
    }

    [Fact]
    public void Small_helpers()
    {
        float f = 2.789f;
        // The helper cuts digits off toward zero instead of rounding to nearest: 2.789 with one
        // decimal gives 2.7, not 2.8, and -2.789 gives -2.7. The 5 in the asserts is the number of
        // decimals compared.
        MathfHelper.Round(ref f, 1);
        Assert.Equal(2.7f, f, 5);
        f = -2.789f;
        MathfHelper.Round(ref f, 1);
        Assert.Equal(-2.7f, f, 5);
        // The axes carry different weights: 1, 2, 3 gives 10000 + 2000 + 300 = 12300. The sign is
        // lost, so x = -1 gives the same 10000 as x = 1 would.
        Assert.Equal(12300, zu_Utility.PositionToID(new Vector3(1, 2, 3)));
        Assert.Equal(10000, zu_Utility.PositionToID(new Vector3(-1, 0, 0)));
        // Assigning false has no effect on what is read back.
        zu_Gameplay.isMaster = false;
        Assert.True(zu_Gameplay.isMaster);

        var list = new List<int> { 4 };
        // With one element the random pick is certain, and an empty list gives the default of int,
        // 0, instead of throwing.
        Assert.Equal(4, zu_Utility.RandomObject(list));
        Assert.Equal(0, zu_Utility.RandomObject(new List<int>()));
        var many = Enumerable.Range(0, 20).ToList();
        // Picking must leave the list in its order, whereas RandomizeList reorders it in place.
        // The shuffles are therefore checked by sorting: the same 20 numbers must still be there,
        // whatever their order.
        zu_Utility.RandomObject(many);
        Assert.Equal(Enumerable.Range(0, 20), many);
        zu_Utility.RandomizeList(many);
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
        IList<int> shuffled = Enumerable.Range(0, 20).ToArray();
        shuffled.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());

        var ids = Enumerable.Range(0, 1000).Select(_ => zu_Utility.UniqueID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.InRange(id, 0, 999_999_999));
    }

    [Fact]
    public void Names_are_found_below_and_above_ignoring_case()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Player");
        var arms = new SceneObject("Arms");
        arms.Transform.SetParent(root.Transform);
        // An inactive WeaponCamera sits under Arms and an active one, in other casing, directly
        // under the root. Which of the two a search returns shows whether inactive objects were
        // considered.
        var hidden = new SceneObject("WeaponCamera");
        hidden.Transform.SetParent(arms.Transform);
        hidden.SetActive(false);
        var later = new SceneObject("weaponcamera");
        later.Transform.SetParent(root.Transform);
        var hand = new SceneObject("RightHand");
        hand.Transform.SetParent(arms.Transform);

        Assert.Same(later.Transform, zu_Utility.GetTransformByNameInChildren(root.Transform, "WEAPONCAMERA"));
        Assert.Same(hidden.Transform, zu_Utility.GetTransformByNameInChildren(root.Transform, "weaponCamera", includeInactive: true));
        // The whole name has to match by default, so "hand" misses RightHand until subString is
        // set.
        Assert.Null(zu_Utility.GetTransformByNameInChildren(root.Transform, "hand"));
        Assert.Same(hand.Transform, zu_Utility.GetTransformByNameInChildren(root.Transform, "hand", subString: true));
        Assert.Same(root.Transform, zu_Utility.GetTransformByNameInAncestors(hand.Transform, "player"));
        // The starting object is not a candidate itself: the root is called Player, yet searching
        // upward from it finds nothing.
        Assert.Null(zu_Utility.GetTransformByNameInAncestors(root.Transform, "player"));
        Assert.Null(zu_Utility.GetTransformByNameInAncestors(hidden.Transform, "arms"));   // it climbs from an inactive object

        zu_Utility.LockCursor = true;
        Assert.True(zu_Utility.LockCursor);
        zu_Utility.LockCursor = false;
        Assert.False(zu_Utility.LockCursor);
    }

    [Fact]
    public void Spawning_goes_to_the_pool_manager_only_while_one_exists_and_is_enabled()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Shell");

        // A listener alone is no pool manager.
        var handedBack = new List<SceneObject>();
        // Were this listener consulted, the spawned object would be called Impostor and not
        // Shell(Clone).
        zu_GlobalCallbackReturn<SceneObject, Vector3, Quaternion, SceneObject?> spawn = (o, p, r) => new SceneObject("Impostor");
        zu_GlobalCallback<SceneObject, float> destroy = (o, t) => handedBack.Add(o);
        GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject?>.Register(zu_Utility.PoolInstantiateEvent, spawn);
        GlobalEvent<SceneObject, float>.Register(zu_Utility.PoolDestroyEvent, destroy);
        SceneObject plain;
        try
        {
            plain = zu_Utility.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity)!;
            Assert.Equal(("Shell(Clone)", new Vector3(1, 2, 3)), (plain.Name, plain.Transform.Position));
            zu_Utility.Destroy(plain);
            Assert.Empty(handedBack);
        }
        finally
        {
            // The event table is static and outlives the test, so these listeners must go even
            // when an assert fails. They must also be gone before the real manager is tested
            // below, or they could answer in its place.
            GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject?>.Unregister(zu_Utility.PoolInstantiateEvent, spawn);
            GlobalEvent<SceneObject, float>.Unregister(zu_Utility.PoolDestroyEvent, destroy);
        }
        host.Step();
        Assert.True(plain.IsDestroyed);

        var manager = new SceneObject("Pool manager").Add<zu_PoolManager>();
        var pooled = zu_Utility.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity)!;
        Assert.Same(manager.Transform, pooled.Transform.Parent);
        zu_Utility.Destroy(pooled);
        // Stepping gives a pending destroy time to happen, so IsDestroyed being false afterwards
        // proves the object was kept and merely switched off.
        host.Step();
        Assert.False(pooled.IsDestroyed);
        Assert.False(pooled.ActiveSelf);

        // The manager still exists but is disabled, so spawning and destroying take the plain
        // route again: the copy has no parent and is really destroyed.
        manager.Enabled = false;
        var copy = zu_Utility.Instantiate(template)!;
        Assert.Null(copy.Transform.Parent);
        zu_Utility.Destroy(copy);
        host.Step();
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_random_sound_plays_at_a_pitch_that_follows_the_time_scale()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Feet").Add<SoundSource>();
        var clips = new List<SoundClip?> { new SoundClip("step", new float[4410]) };
        // Without a pitch range the source ends up at exactly the time scale, 0.5. The scale is
        // static, so it goes back to 1 before the ranged calls, whose limits are then the plain
        // 0.9 to 1.1.
        GameTime.Scale = 0.5f;
        zu_Utility.PlayRandomSound(source, clips);
        Assert.Equal(0.5f, source.Pitch);
        Assert.True(source.IsPlaying);
        GameTime.Scale = 1f;
        // The pitch is drawn at random, so one call could land in range by luck; twenty make a
        // wrong range likelier to show.
        for (int i = 0; i < 20; i++)
        {
            zu_AudioUtility.PlayRandomSound(source, clips, new Vector2(0.9f, 1.1f));
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
        }
        zu_AudioUtility.PlayRandomSound(source, new List<SoundClip?> { null });   // an absent clip: no sound, no fault
        zu_AudioUtility.PlayRandomSound(null, clips);
    }

    [Fact]
    public void The_main_camera_is_found_by_its_tag_even_when_inactive()
    {
        using var host = new HeadlessHost();
        Assert.Null(CameraExtention.GetDisabledMainCamera());
        // The tag is on the parent and the camera on its child, so the lookup has to search below
        // the tagged object, and do so while the whole rig is inactive.
        var rig = new SceneObject("Rig") { Tag = "MainCamera" };
        var lens = new SceneObject("Lens");
        lens.Transform.SetParent(rig.Transform);
        var camera = lens.Add<Camera>();
        rig.SetActive(false);
        Assert.Same(camera, CameraExtention.GetDisabledMainCamera());
    }
}
