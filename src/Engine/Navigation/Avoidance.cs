using System.Numerics;

namespace Fallow.Engine.Navigation;

/// Simple steering between agents: each moving agent tries a fan of velocities around the one it wants and takes
/// the one that best trades keeping its wish against time to collision with its neighbours. Agents that steer
/// take half the avoiding each (reciprocal); standing agents, agents switched off and obstacles are walls that
/// move at their own velocity. Sample order prefers turning to the agent's left first, so two agents meeting head
/// on step aside to opposite sides of the corridor.
internal static class Avoidance
{
    const float Horizon = 2f;
    const float CellSize = 4f;
    const int MaxNeighbours = 8;

    // bucketed agents for neighbour search, rebuilt each frame without allocating once grown
    static int[] cellHead = new int[1024];
    static int[] nextInCell = new int[256];
    // each disc's cell, worked out once a frame instead of at every neighbour search that meets it
    static int[] cellX = new int[256], cellZ = new int[256];
    static readonly List<Disc> discs = new();
    static readonly (float Angle, float Scale)[] samples = BuildSamples();
    // each sample's turn in radians, worked out as Choose did for every agent and sample
    static readonly float[] sampleTurn = Array.ConvertAll(samples, s => s.Angle * MathF.PI / 180f);
    // samples at the same turn and another speed share its cosine and sine: the distinct turns, and which one each
    // sample takes
    static readonly float[] turns = DistinctTurns(out sampleTurnIndex);
    static readonly int[] sampleTurnIndex;
    static readonly float[] turnCos = new float[turns.Length], turnSin = new float[turns.Length];
    static readonly int[] neighbours = new int[MaxNeighbours];
    static readonly float[] neighbourDist = new float[MaxNeighbours];
    // the chosen neighbours' discs, read once per agent instead of once per sample
    static readonly Disc[] near = new Disc[MaxNeighbours];
    // and what the time to collision takes from each that is the same for every sample: where it is from the agent,
    // and its squared distance less the squared sum of radii
    static readonly Vector3[] nearOffset = new Vector3[MaxNeighbours];
    static readonly float[] nearGap = new float[MaxNeighbours];

    struct Disc
    {
        public Vector3 Pos, Vel;
        public float Radius;
        public bool Reciprocal;
        public int Agent;   // index in the agent list, or -1
    }

    // The turns in the order first met, and each sample's place among them: plain loops, as these tables are made
    // at the first frame of play, where the queries' generic code over numbers would be compiled for them alone.
    static float[] DistinctTurns(out int[] index)
    {
        var found = new float[sampleTurn.Length];
        index = new int[sampleTurn.Length];
        int n = 0;
        for (int s = 0; s < sampleTurn.Length; s++)
        {
            int k = 0;
            while (k < n && found[k] != sampleTurn[s]) k++;
            if (k == n) found[n++] = sampleTurn[s];
            index[s] = k;
        }
        var distinct = new float[n];
        Array.Copy(found, distinct, n);
        return distinct;
    }

    static (float, float)[] BuildSamples()
    {
        var list = new List<(float, float)> { (0, 1) };
        foreach (float deg in new[] { 15f, 30f, 45f, 60f, 90f, 120f })
        {
            list.Add((deg, 1)); list.Add((-deg, 1));
        }
        foreach (float deg in new[] { 0f, 20f, 45f, 90f })
        {
            list.Add((deg, 0.5f)); if (deg > 0) list.Add((-deg, 0.5f));
        }
        list.Add((0, 0));
        return list.ToArray();
    }

    public static void Steer(List<NavAgent> agents, List<NavObstacle> obstacles)
    {
        discs.Clear();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.chosenVelocity = a.desiredVelocity;
            if (!a.IsOnNavMesh) continue;
            bool moving = a.desiredVelocity.LengthSquared() > 1e-6f;
            discs.Add(new Disc { Pos = a.navPos, Vel = a.velocity, Radius = a.Radius, Reciprocal = moving && a.avoidOthers && !a.IsOnOffMeshLink, Agent = i });
        }
        var blockers = NavigationModule.Blockers;
        for (int i = 0; i < blockers.Count; i++)
            discs.Add(new Disc { Pos = blockers[i].Transform.Position, Vel = Vector3.Zero, Radius = blockers[i].Radius, Agent = -1 });
        foreach (var o in obstacles)
            if (!o.carved && o.IsActiveAndEnabled)
                discs.Add(new Disc { Pos = o.Transform.Position, Vel = o.Velocity, Radius = o.steeringRadius, Agent = -1 });
        if (discs.Count < 2) return;

        BuildCells();
        for (int d = 0; d < discs.Count; d++)
        {
            var me = discs[d];
            if (me.Agent < 0 || !me.Reciprocal) continue;
            var agent = agents[me.Agent];
            int count = FindNeighbours(d, me.Pos, me.Radius + MathF.Max(agent.speed, 0.5f) * Horizon);
            if (count == 0) continue;
            agent.chosenVelocity = Choose(d, agent.desiredVelocity, agent.velocity, MathF.Max(agent.speed, 0.1f), count);
        }
    }

    static int Cell(float x) => (int)MathF.Floor(x / CellSize);

    static int Key(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (uint)(cellHead.Length - 1));

    static void BuildCells()
    {
        if (cellHead.Length < discs.Count * 2) cellHead = new int[NextPow2(discs.Count * 2)];
        if (nextInCell.Length < discs.Count) { nextInCell = new int[discs.Count * 2]; cellX = new int[discs.Count * 2]; cellZ = new int[discs.Count * 2]; }
        Array.Fill(cellHead, -1);
        for (int i = 0; i < discs.Count; i++)
        {
            int x = cellX[i] = Cell(discs[i].Pos.X), z = cellZ[i] = Cell(discs[i].Pos.Z);
            int k = Key(x, z);
            nextInCell[i] = cellHead[k];
            cellHead[k] = i;
        }
    }

    static int NextPow2(int n) { int p = 1; while (p < n) p <<= 1; return p; }

    static int FindNeighbours(int self, Vector3 p, float range)
    {
        int count = 0;
        int cx = Cell(p.X), cz = Cell(p.Z);
        int reach = (int)MathF.Ceiling(range / CellSize);
        for (int z = cz - reach; z <= cz + reach; z++)
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                for (int i = cellHead[Key(x, z)]; i >= 0; i = nextInCell[i])
                {
                    // hashed cells may hold far agents: check the real cell
                    if (i == self || cellX[i] != x || cellZ[i] != z) continue;
                    var o = discs[i];
                    if (MathF.Abs(o.Pos.Y - p.Y) > 2f) continue;
                    float d = Geo.Dist2D(o.Pos, p) - o.Radius;
                    if (d > range) continue;
                    // keep the nearest few
                    if (count < MaxNeighbours) { neighbours[count] = i; neighbourDist[count] = d; count++; }
                    else
                    {
                        int worst = 0;
                        for (int j = 1; j < count; j++) if (neighbourDist[j] > neighbourDist[worst]) worst = j;
                        if (d < neighbourDist[worst]) { neighbours[worst] = i; neighbourDist[worst] = d; }
                    }
                }
            }
        return count;
    }

    static Vector3 Choose(int self, Vector3 desired, Vector3 current, float maxSpeed, int count)
    {
        var me = discs[self];
        for (int n = 0; n < count; n++)
        {
            var o = near[n] = discs[neighbours[n]];
            var p = nearOffset[n] = o.Pos - me.Pos;
            float r = me.Radius + o.Radius;
            nearGap[n] = p.X * p.X + p.Z * p.Z - r * r;
        }
        float dlen = MathF.Sqrt(desired.X * desired.X + desired.Z * desired.Z);
        float baseAngle = MathF.Atan2(desired.Z, desired.X);
        for (int k = 0; k < turns.Length; k++)
        {
            float a = baseAngle + turns[k];
            turnCos[k] = MathF.Cos(a) * dlen; turnSin[k] = MathF.Sin(a) * dlen;
        }
        Vector3 best = desired;
        float bestCost = float.MaxValue;
        for (int s = 0; s < samples.Length; s++)
        {
            float scale = samples[s].Scale;
            int k = sampleTurnIndex[s];
            var v = new Vector3(turnCos[k] * scale, 0, turnSin[k] * scale);
            float keep = Vector3.Distance(v, desired) / maxSpeed + 0.1f * Vector3.Distance(v, current) / maxSpeed;
            // the collision term is never below 0, so a sample whose other terms already reach the best cost can't
            // beat it (rounding keeps that order): skip its neighbours
            if (keep + s * 1e-4f >= bestCost) continue;
            float tmin = Horizon;
            for (int n = 0; n < count; n++)
            {
                ref readonly var o = ref near[n];
                // reciprocal: each of two steering agents takes half the turn
                var rel = o.Reciprocal ? 2 * v - current - o.Vel : v - o.Vel;
                float t = TimeToCollision(nearOffset[n], rel, nearGap[n]);
                if (t < tmin) tmin = t;
            }
            float cost = keep + 2.5f * (Horizon - tmin) / Horizon + s * 1e-4f;
            if (cost < bestCost) { bestCost = cost; best = v; }
        }
        return best;
    }

    // Seconds until a disc at the origin moving with v touches a disc at p of radius r (Horizon when never); c is
    // p's squared length (in x, z) less r squared.
    static float TimeToCollision(Vector3 p, Vector3 v, float c)
    {
        float b = p.X * v.X + p.Z * v.Z;
        if (c < 0) return b > 0 ? 0 : Horizon;   // already touching: only moving apart is free
        float a = v.X * v.X + v.Z * v.Z;
        if (b <= 0 || a < 1e-9f) return Horizon;
        float disc = b * b - a * c;
        if (disc < 0) return Horizon;
        float t = (b - MathF.Sqrt(disc)) / a;
        return MathF.Min(Horizon, MathF.Max(0, t));
    }
}
