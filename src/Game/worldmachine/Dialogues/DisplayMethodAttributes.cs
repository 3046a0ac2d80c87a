namespace Fallow.Game.WorldMachineDialogueSystem;

/// Marks a window's display method for lines: (statement) or (author, statement), routed by exact types.
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ShowStatementMethodAttribute : Attribute { }

/// Marks a window's display method for reply variants: (statement, callback) or (author, statement, callback).
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class ShowVariantMethodAttribute : Attribute { }
