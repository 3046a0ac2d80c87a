using System.Collections;
using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// Saves a character's pose and the world poses of its body parts (the hit-box parts under the skeleton root),
/// and puts them back, onto the navigation mesh when the character walks on one.
public class NPCPositionSaver : Behaviour, INPCStateSaver, INPCStateProvider
{
    public const string StateTag = "Position";

    /// The skeleton root.
    public Transform? root;

    public Transform? Root => root == null ? null : root;

    string INPCStateSaver.Tag => StateTag;
    public object? SaveInfo => GetState();
    public object? GetState() => new PositionState(Object, Root);

    public void Restore(object? obj)
    {
        if (obj is PositionState state) state.Restore(Object, Root);
        else Log.Error($"{DisplayText}: a saved position was expected, not {obj?.GetType().Name ?? "nothing"}");
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        if (state.GetState(out PositionState? restored) && restored is not null) restored.Restore(Object, Root);
        yield break;
    }

    /// The saved pose of a character and its body parts.
    [StoreRecord]
    public class PositionState
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public List<BonePosition> positions = new();

        public PositionState() { }

        public PositionState(SceneObject obj, Transform? root)
        {
            position = obj.Transform.Position;
            rotation = obj.Transform.Rotation;
            if (root != null) Capture(root!);
        }

        // A part is saved when it carries a hit box; below a part without one nothing is.
        void Capture(Transform parent)
        {
            foreach (var child in parent.Children)
            {
                if (child.Object.Get<Drelmak.HitBox>() == null) continue;
                positions.Add(new BonePosition { position = child.Position, rotation = child.Rotation, boneName = child.Name });
                Capture(child);
            }
        }

        /// Puts the pose back: on the navigation mesh near the saved place for a character with an agent, pushed
        /// half its radius away from a near edge; then the body parts by name.
        public void Restore(SceneObject obj, Transform? root)
        {
            obj.Transform.Rotation = rotation;
            var agent = obj.Get<NavAgent>();
            if (agent != null)
            {
                int mask = agent!.areaMask;
                var filter = new NavQueryFilter(agent!.agentTypeId, mask);
                var at = position;
                if (NavMesh.SamplePosition(position, out var hit, 1.0f, filter))
                {
                    at = hit.Position;
                    float radius = agent!.Radius;
                    if (NavMesh.FindClosestEdge(at, out var edge, filter) && edge.Distance <= radius) at += edge.Normal * radius * 0.5f;
                }
                agent!.Warp(at);
                agent!.areaMask = mask;
            }
            else obj.Transform.Position = position;

            foreach (var bone in positions)
            {
                if (bone is null) continue;
                var t = root == null ? null : Find(root!, bone.boneName);
                if (t == null) { Log.Error("Error restoring bone " + bone.boneName); continue; }
                t!.SetPositionAndRotation(bone.position, bone.rotation);
            }
        }

        static Transform? Find(Transform from, string? name)
        {
            if (from.Name == name) return from;
            foreach (var child in from.Children)
            {
                var found = Find(child, name);
                if (found != null) return found;
            }
            return null;
        }

        /// One body part's world pose, by its name.
        [StoreRecord]
        public class BonePosition
        {
            public Vector3 position;
            public Quaternion rotation = Quaternion.Identity;
            public string? boneName;
        }
    }
}
