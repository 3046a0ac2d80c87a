namespace Fallow.Game;

/// Leaves a field out of its kind's persisted-field list.
[AttributeUsage(AttributeTargets.Field)]
public sealed class IgnoreFieldInDataDescriptorAttribute : Attribute { }
