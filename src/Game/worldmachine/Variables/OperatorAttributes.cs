namespace Fallow.Game.WorldMachine;

// Markers of the operator methods of variable kinds; the operator steps find a method by its marker and the
// kinds of its operands, so a new variable kind gains an operator by declaring a marked method.

[AttributeUsage(AttributeTargets.Method)] public sealed class EqualMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class LessMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class GreaterMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class AssignValueMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class AddMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class SubstractMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class MultiplyMethodAttribute : Attribute { }
[AttributeUsage(AttributeTargets.Method)] public sealed class DivideMethodAttribute : Attribute { }
