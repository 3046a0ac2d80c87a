namespace Fallow.Game.WorldMachine;

/// Marks the target field of a step for the authoring tool; nothing reads it while the game runs.
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReferenceAttribute : Attribute { }
