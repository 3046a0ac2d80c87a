/*
 * Checks that a LineRenderer reuses its point array when redrawn, while its count, reads, copies
 * and later growth go by the points in use.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class LineRendererTests
{
    static Vector3[] Points(int n) => Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToArray();

    [Fact]
    public void A_line_redrawn_shorter_and_longer_keeps_its_points_apart_from_the_spare_room_and_allocates_nothing_once_grown()
    {
        using var host = new HeadlessHost();
        var line = new SceneObject("Route").Add<LineRenderer>();
        // Makes room for 100 points, so the later sets of 90 and 40 fit without growing.
        line.SetPositions(Points(100));
        var shorter = Points(40);
        var longer = Points(90);
        line.SetPositions(shorter);
        // Both point arrays exist before this reading, because the counter includes whatever this
        // thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { line.SetPositions(longer); line.SetPositions(shorter); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(40));   // past the end, though the array still holds point 40
        Assert.Equal(new Vector3(39, 0, 0), line.GetPosition(39));

        var copy = EngineObject.Spawn(line.Object).Get<LineRenderer>()!;
        Assert.Equal(40, copy.PositionCount);

        line.PositionCount = 42;   // growing by count adds points at the origin, not the old spare ones
        // Slot 41 last held (41, 0, 0) from longer, so reading the origin shows it was cleared.
        Assert.Equal((new Vector3(39, 0, 0), Vector3.Zero), (line.GetPosition(39), line.GetPosition(41)));
    }
}
