/*
 * Holds a baked mesh as flat arrays indexed by polygon number and converts it to and from a binary
 * stream. Write emits header, settings, bounds, vertices, polygons and neighbour table in a fixed
 * order, and Read consumes them in that same order, so the two change together. Read checks counts
 * and indices as it goes, and its failed checks throw InvalidDataException, which it turns into a
 * logged error and null. The stored digest is handed back as read, for comparison with
 * NavMeshBuilder.SourceHash.
 */
using System.Numerics;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Navigation;

/// A baked navigation mesh: convex polygons over the walkable surface, each with an area and the plane its surface
/// lies in, and which polygons touch. Made by NavMeshBuilder, written to and read from a cache file, and put to use
/// with NavMesh.AddData.
public sealed class NavMeshData
{
    /// <summary>
    /// Keeps the arrays it is given without copying or checking them. The four poly arrays run
    /// parallel, and adjStart has one entry more than there are polygons.
    /// </summary>
    internal NavMeshData(NavBakeSettings settings, ulong sourceHash, Vector3[] vertices, int[] polyStart, byte[] polyCount,
        byte[] polyArea, Vector3[] polyPlane, int[] adjStart, int[] adj, Vector3 boundsMin, Vector3 boundsMax)
    {
        Settings = settings; SourceHash = sourceHash; Vertices = vertices; PolyStart = polyStart; PolyCount = polyCount;
        PolyArea = polyArea; PolyPlane = polyPlane; AdjStart = adjStart; Adj = adj; BoundsMin = boundsMin; BoundsMax = boundsMax;
    }

    public NavBakeSettings Settings { get; }
    public int AgentTypeId => Settings.AgentTypeId;
    /// Digest of the geometry and settings it was baked from.
    public ulong SourceHash { get; }
    public int PolygonCount => PolyStart.Length;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    internal Vector3[] Vertices { get; }
    /// <summary>
    /// The corners of polygon p are the PolyCount[p] entries of Vertices from PolyStart[p] on; a
    /// byte count limits a polygon to 255 corners.
    /// </summary>
    internal int[] PolyStart { get; }
    internal byte[] PolyCount { get; }
    internal byte[] PolyArea { get; }
    /// Surface plane of each polygon: y = X * x + Y * z + Z.
    internal Vector3[] PolyPlane { get; }
    /// Polygons whose edges may meet: Adj[AdjStart[p] .. AdjStart[p + 1]).
    internal int[] AdjStart { get; }
    internal int[] Adj { get; }

    const uint Magic = 0x4D564146;   // "FAVM"
    /// <summary>
    /// Read refuses any other number, so raise this when the layout in Write changes, or old caches
    /// will be misread.
    /// </summary>
    const int FormatVersion = 1;

    /// Writes the mesh in the cache format.
    public void Write(Stream stream)
    {
        // leaveOpen leaves the stream for the caller to close; disposing the writer only flushes
        // it.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(Magic); w.Write(FormatVersion); w.Write(SourceHash);
        var s = Settings;
        w.Write(s.AgentTypeId); w.Write(s.AgentRadius); w.Write(s.AgentHeight); w.Write(s.StepHeight); w.Write(s.MaxSlope);
        w.Write(s.CellSize); w.Write(s.CellHeight); w.Write(s.MaxPolygonCells);
        WriteVec(w, BoundsMin); WriteVec(w, BoundsMax);
        w.Write(Vertices.Length); foreach (var v in Vertices) WriteVec(w, v);
        w.Write(PolyStart.Length);
        for (int i = 0; i < PolyStart.Length; i++) { w.Write(PolyStart[i]); w.Write(PolyCount[i]); w.Write(PolyArea[i]); WriteVec(w, PolyPlane[i]); }
        w.Write(AdjStart.Length); foreach (var a in AdjStart) w.Write(a);
        w.Write(Adj.Length); foreach (var a in Adj) w.Write(a);
    }

    /// Reads a mesh written by Write; null (with an error line) when the data is not a whole, valid mesh.
    public static NavMeshData? Read(Stream stream, string name = "navigation mesh")
    {
        try
        {
            using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion) { Log.Error($"{name} is not a navigation mesh of this version"); return null; }
            ulong hash = r.ReadUInt64();
            // Initializers run in the order written, so this order must match the one in Write.
            var s = new NavBakeSettings
            {
                AgentTypeId = r.ReadInt32(), AgentRadius = r.ReadSingle(), AgentHeight = r.ReadSingle(), StepHeight = r.ReadSingle(),
                MaxSlope = r.ReadSingle(), CellSize = r.ReadSingle(), CellHeight = r.ReadSingle(), MaxPolygonCells = r.ReadInt32(),
            };
            var bmin = ReadVec(r); var bmax = ReadVec(r);
            var verts = new Vector3[Count(r, 1 << 24)];
            for (int i = 0; i < verts.Length; i++) verts[i] = ReadVec(r);
            int pc = Count(r, 1 << 22);
            var start = new int[pc]; var count = new byte[pc]; var area = new byte[pc]; var plane = new Vector3[pc];
            for (int i = 0; i < pc; i++)
            {
                start[i] = r.ReadInt32(); count[i] = r.ReadByte(); area[i] = r.ReadByte(); plane[i] = ReadVec(r);
                // A polygon needs three corners, and the area must stay below NavAreas.Count
                // because filters index their cost tables by it.
                if (start[i] < 0 || count[i] < 3 || start[i] + count[i] > verts.Length || area[i] >= NavAreas.Count) throw new InvalidDataException("polygon out of range");
            }
            var adjStart = new int[Count(r, pc + 1)];
            for (int i = 0; i < adjStart.Length; i++) adjStart[i] = r.ReadInt32();
            var adj = new int[Count(r, 1 << 26)];
            // The cast to uint catches negatives in the same test: -1 becomes 4294967295, which is
            // never below pc.
            for (int i = 0; i < adj.Length; i++) { adj[i] = r.ReadInt32(); if ((uint)adj[i] >= (uint)pc) throw new InvalidDataException("neighbour out of range"); }
            // The length is tested first so that indexing entries 0 and pc can't fail. Two
            // polygons touching each other give adjStart 0, 1, 2 and adj 1, 0.
            if (adjStart.Length != pc + 1 || adjStart[0] != 0 || adjStart[pc] != adj.Length) throw new InvalidDataException("neighbour table out of range");
            // With the ends fixed at 0 and adj.Length, ascending starts keep each polygon's range
            // inside adj.
            for (int i = 0; i < pc; i++) if (adjStart[i] > adjStart[i + 1]) throw new InvalidDataException("neighbour table out of order");
            return new NavMeshData(s, hash, verts, start, count, area, plane, adjStart, adj, bmin, bmax);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            // A truncated stream also ends here, as the reader throws EndOfStreamException.
            Log.Error($"{name} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a length and rejects it when negative or above max, before the caller allocates an
    /// array of that size.
    /// </summary>
    static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"count {n} out of range");
        return n;
    }

    static void WriteVec(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static Vector3 ReadVec(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
