using System.Numerics;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game.Drelmak;

/// What makes an object an AI target: its team, its personal relations to whole teams and its registration
/// with the scene's tactical AI controller. Perception (noticing, target choice) comes with the tactical AI.
public class TargetScript : Behaviour
{
    /// Team id in the relation table.
    public int myTeamID;
    /// The point registered with the controller and aimed at; the own transform when unset.
    public Transform? targetObjectTransform;
    /// The object that carries the character's health and brain; the own object when unset.
    public SceneObject? healthScriptHolder;
    /// Divides the squared distance in target choice; below 0 the target is hidden from the controller's queries.
    public float targetPriority = 1;
    /// Lead factor of `AimPosition` on the navigation agent's velocity.
    public float speedScaler = 0.1f;
    /// Designer's personal relations, copied into `relationInfo` when the object is made.
    public List<RelationInfo> initialRelationInfo = new();
    /// Personal relations in force.
    [Transient] public HashSet<RelationInfo> relationInfo = new(new RelationInfoEqualityComparer());
    /// The teams hostile to this one, from the relation table.
    [Transient] public List<int> enemyTeamsIDs = new();

    int myUniqueID;
    NavAgent? agent;
    Action? m_UpdateTeams;

    protected override void OnWake()
    {
        if (targetObjectTransform == null) targetObjectTransform = Transform;
        if (healthScriptHolder == null) healthScriptHolder = Object;
        agent = Get<NavAgent>();
        if (initialRelationInfo.Count > 0)
        {
            relationInfo = new HashSet<RelationInfo>(initialRelationInfo, new RelationInfoEqualityComparer());
            TeamsInfo.UpdateDueToChange();
        }
        UpdateTeamsStatus();
    }

    protected override void OnEnabled()
    {
        TeamsInfo.OnChanged += m_UpdateTeams ??= UpdateTeamsStatus;
        UpdateTeamsStatus();
        var controller = ControllerScript.CurrentController;
        if (controller != null) myUniqueID = controller!.AddTarget(myTeamID, targetObjectTransform == null ? Transform : targetObjectTransform!, this);
    }

    protected override void OnDisabled()
    {
        TeamsInfo.OnChanged -= m_UpdateTeams;
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.RemoveTargetFromTargetList(myUniqueID);
    }

    /// The number the controller gave this target (0 when it is not registered).
    public int GetUniqueID() => myUniqueID;

    /// A grenade lies near: the owning AI runs from it to `distance`. The tactical AI does the running; until
    /// then the character's brain is told.
    public void WarnOfGrenade(Transform grenade, float distance)
    {
        var holder = healthScriptHolder != null ? healthScriptHolder : Object;
        var brain = holder.Get<BaseScript>();
        if (brain != null) brain.WarnOfGrenade(grenade, distance);
    }

    /// This target's entry of the relation table, or none when the table lists no team of its id.
    public Team? Team => TeamsInfo.Info.GetTeamById(myTeamID);

    /// Where to aim: the target transform, led by the navigation agent's velocity when there is one.
    public Vector3 AimPosition
    {
        get
        {
            var at = (targetObjectTransform == null ? Transform : targetObjectTransform!).Position;
            return agent != null ? at + agent!.Velocity * speedScaler : at;
        }
    }

    /// Refills the enemy teams from the relation table.
    public void UpdateTeamsStatus() => TeamsInfo.Info.GetEnemies(myTeamID, enemyTeamsIDs);

    public bool IsPersonalRelation(int team, RelationInfo.Relation relation)
        => relationInfo.Contains(new RelationInfo(new FractionReference(team), relation));

    public bool IsPersonalEnemy(int team) => IsPersonalRelation(team, RelationInfo.Relation.Enemy);
    public bool IsPersonalFriend(int team) => IsPersonalRelation(team, RelationInfo.Relation.Friend);

    /// Personal enmity of either side first, then personal friendship of either side, then the relation table.
    /// There is no neutral answer.
    public static RelationInfo.Relation GetPersonalRelationBetween(TargetScript first, TargetScript second)
    {
        if (first.IsPersonalEnemy(second.myTeamID) || second.IsPersonalEnemy(first.myTeamID)) return RelationInfo.Relation.Enemy;
        if (first.IsPersonalFriend(second.myTeamID) || second.IsPersonalFriend(first.myTeamID)) return RelationInfo.Relation.Friend;
        return TeamsInfo.Info.IsEnemy(second.myTeamID, first.myTeamID) ? RelationInfo.Relation.Enemy : RelationInfo.Relation.Friend;
    }

    public static bool IsEnemies(TargetScript first, TargetScript second)
        => GetPersonalRelationBetween(first, second) == RelationInfo.Relation.Enemy;

    public static bool IsFriends(TargetScript first, TargetScript second)
        => GetPersonalRelationBetween(first, second) == RelationInfo.Relation.Friend;

    /// One personal relation towards a team.
    public struct RelationInfo : IEquatable<RelationInfo>
    {
        public enum Relation { Enemy = 4096, Friend = 8192 }

        public FractionReference Fraction;
        public Relation RelationToFraction;

        public RelationInfo(FractionReference fraction, Relation relation)
        {
            Fraction = fraction;
            RelationToFraction = relation;
        }

        // The team id and the relation in one number; for team ids below 4096 equal codes mean the same team
        // with the same relation.
        public override int GetHashCode() => (Fraction?.Reference ?? -1) | (int)RelationToFraction;
        public bool Equals(RelationInfo other) => GetHashCode() == other.GetHashCode();
        public override bool Equals(object? obj) => obj is RelationInfo r && Equals(r);
    }

    /// Compares relation records by their hash codes, as the records themselves do.
    public sealed class RelationInfoEqualityComparer : IEqualityComparer<RelationInfo>
    {
        public bool Equals(RelationInfo x, RelationInfo y) => x.GetHashCode() == y.GetHashCode();
        public int GetHashCode(RelationInfo obj) => obj.GetHashCode();
    }

    /// The save files' converter for sets of relation records: a set is written as one JSON string holding
    /// the JSON array of its records (members by name, no type names), and read back from such a string
    /// wherever a set is expected.
    public sealed class RelationInfoSerializer : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(HashSet<RelationInfo>);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is not HashSet<RelationInfo> set) { writer.WriteNull(); return; }
            writer.WriteValue(FieldJson.Write(set.ToList()));
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String)
                throw new JsonSerializationException($"A relation set is stored as text, not {reader.TokenType}");
            if (!FieldJson.TryRead((string)reader.Value!, out List<RelationInfo>? list, out string? error))
                throw new JsonSerializationException($"A relation set can't be read: {error}");
            return new HashSet<RelationInfo>(list ?? new List<RelationInfo>(), new RelationInfoEqualityComparer());
        }
    }
}
