/*
 * Tests the worker that tells each ZoneFinder which zone it is in. One test uses reflection to
 * show that the worker's data cannot reach an engine object, one runs passes by hand to follow a
 * zone's arrival and destruction, and one lets the real thread run while zones and finders come
 * and go. In the threaded test the main thread moves objects and steps frames, then waits for
 * passes to end before it reads any answer.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai.flying;

public class ZoneWorkerTests
{
    [Fact]
    public void The_worker_holds_no_engine_object()
    {
        var seen = new HashSet<Type>();
        // Follows field types from a starting type and fails on the first one that derives from
        // EngineObject, with the path that led there. Generic arguments and array elements are
        // followed too, so a List<FlyBox> would lead to FlyBox. Types outside the Fallow
        // namespaces are tested themselves but their fields are not opened. The seen set stops
        // types that refer to each other from recursing forever.
        void Check(Type t, string path)
        {
            if (!seen.Add(t)) return;
            Assert.False(typeof(EngineObject).IsAssignableFrom(t), $"{path} is an engine object ({t.Name})");
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Check(a, path + "<>");
            if (t.IsArray) Check(t.GetElementType()!, path + "[]");
            if (t.Namespace?.StartsWith("Fallow") != true) return;
            // Static fields are included because ZoneWorker is used through static members, so its
            // state may be held there.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                Check(f.FieldType, path + "." + f.Name);
        }
        foreach (var t in new[] { typeof(ZoneWorker), typeof(FinderRecord), typeof(ZoneRecord), typeof(FlyBox) }) Check(t, t.Name);
    }

    [Fact]
    public void A_finder_learns_its_zone_at_the_first_pass_and_loses_it_when_the_zone_is_destroyed()
    {
        using var stage = new BirdStage();
        var a = stage.Zone("A", Vector3.Zero, Vector3.Zero, new(4, 4, 4));
        var finder = new SceneObject("Bird").Add<ZoneFinder>();
        stage.Step();
        var zones = new List<FlyableNavigationZone>();
        // A started finder has no zone until a pass has run, even when it stands inside one.
        Assert.True(finder.Zone == null);
        ZoneWorker.RunPass();
        Assert.True(finder.Zone == a);
        finder.CopyZones(zones);
        Assert.Equal(new[] { a }, zones);
        FlyableNavigationZone.DestroyNow(a.Object);
        // The finder must stop reporting the destroyed zone at once, with no pass in between. The
        // record behind it is checked only after the next pass.
        Assert.True(finder.Zone == null);
        finder.CopyZones(zones);
        Assert.Empty(zones);
        ZoneWorker.RunPass();
        Assert.Null(finder.Record.Zone);
    }

    static string Name(FlyableNavigationZone? z) => z == null ? "none" : z!.Name;

    // The worker is a real thread, so this waits on the wall; the limit only catches a worker that stopped, and
    // is wide because a busy machine (the other test processes) may hold the thread back for seconds.
    static bool WaitPasses(int count)
    {
        long target = ZoneWorker.Passes + count;
        var clock = Stopwatch.StartNew();
        while (ZoneWorker.Passes < target)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void On_the_worker_thread_birds_change_zones_and_a_churn_of_zones_and_finders_settles_to_right_answers()
    {
        using var stage = new BirdStage(manual: false);
        // With manual passes off, this call has to leave the thread running, or the waits below
        // would only time out.
        ZoneFinder.Init();
        Assert.True(ZoneWorker.IsRunning);
        var a = stage.Zone("A", Vector3.Zero, Vector3.Zero, new(4, 4, 4));
        var b = stage.Zone("B", new(10, 0, 0), Vector3.Zero, new(4, 4, 4));
        var finder = new SceneObject("Bird").Add<ZoneFinder>();
        stage.Step();
        // a pass that began after the move has ended once two more passes have ended
        Assert.True(WaitPasses(2));
        Assert.True(finder.Zone == a);
        // A spans x -2..2 and B 8..12, so x 10 is in B alone and far from A.
        finder.Transform.Position = new(10, 0, 0);
        stage.Step();
        Assert.True(WaitPasses(2));
        Assert.True(finder.Zone == b);

        // churn: every frame a zone and a finder come and another of each goes, for 10 s of game time
        var rng = new Random(7);
        // Only finders still in these lists are checked at the end, so each object is taken out of
        // its list before it is destroyed.
        var zones = new List<FlyableNavigationZone> { a, b };
        var finders = new List<ZoneFinder> { finder };
        for (int frame = 0; frame < 600; frame++)
        {
            var at = new Vector3(rng.Next(-30, 30), 0, rng.Next(-30, 30));
            zones.Add(stage.Zone("Z" + frame, at, Vector3.Zero, new(4, 4, 4)));
            var f = new SceneObject("F" + frame).Add<ZoneFinder>();
            f.Transform.Position = at + new Vector3(1, 0, 0);
            finders.Add(f);
            // Once there are 12 zones and 20 finders, one of each goes for each one added, so the
            // numbers hold steady while the members keep changing.
            if (zones.Count > 12) { var gone = zones[rng.Next(zones.Count)]; zones.Remove(gone); SceneObject.Destroy(gone.Object); }
            if (finders.Count > 20) { var gone = finders[rng.Next(finders.Count)]; finders.Remove(gone); SceneObject.Destroy(gone.Object); }
            // 0.1 m a frame takes a finder across a 4 m wide zone in about 40 frames, so finders
            // also enter and leave zones that stay put.
            foreach (var moving in finders) moving.Transform.Position += new Vector3(0.1f, 0, 0);
            stage.Step();
            // The short sleeps give the worker real time to run passes in the middle of the churn,
            // not only after it.
            if (frame % 10 == 0) Thread.Sleep(2);
        }
        Assert.True(WaitPasses(2));
        foreach (var f in finders)
        {
            // The main thread's own search is the reference. It can be compared now because
            // nothing has moved since the last step and two more passes have ended.
            var expected = FlyableNavigationZone.GetZoneForPosition(f.Transform.Position);
            Assert.True(f.Zone == expected, $"{f.Name}: {Name(f.Zone)} instead of {Name(expected)}");
        }
        Assert.Equal(0, MainThread.Violations);
        Assert.Empty(BirdStage.Errors());
    }
}
