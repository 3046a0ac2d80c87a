namespace Fallow.Game;

/// Marks the variable kinds whose values a graph snapshot may hold (each kind carries it itself).
[AttributeUsage(AttributeTargets.Class)]
public sealed class SerializableStateMachineObjectAttribute : Attribute { }
