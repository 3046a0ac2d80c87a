namespace Fallow.Game
{
    /// Leaves a field out of its kind's persisted-field list.
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class IgnoreFieldInDataDescriptorAttribute : Attribute { }

    /// Marks the variable kinds whose values a graph snapshot may hold.
    [AttributeUsage(AttributeTargets.Class, Inherited = true)]
    public sealed class SerializableStateMachineObjectAttribute : Attribute { }
}

namespace Fallow.Game.WorldMachine
{
    /// Marks the target field of a step for the authoring tool; nothing reads it while the game runs.
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ReferenceAttribute : Attribute { }
}
