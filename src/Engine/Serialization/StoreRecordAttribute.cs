namespace Fallow.Engine.Serialization;

/// Marks a type whose objects the save store may write and read back by type name. Only marked types (and the
/// standard ones of TypeAllowList) are ever made from a save file.
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class StoreRecordAttribute : Attribute { }
