namespace Fallow.Game
{
    /// Which kinds the authoring tool offers for a variable or reference field.
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ReferenceTypeAttribute : Attribute
    {
        public readonly Type[] types;
        public ReferenceTypeAttribute(params Type[] types) => this.types = types ?? Array.Empty<Type>();
        public ReferenceTypeAttribute(Type type) => types = new[] { type };

        /// Whether the kind is one of the listed kinds or derives from one.
        public bool Match(Type type)
        {
            foreach (var t in types) if (t == type || (type is not null && t.IsAssignableFrom(type))) return true;
            return false;
        }
    }
}

namespace Fallow.Game.WorldMachine
{
    /// The authoring tool's menu path of a step.
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class MenuLocationAttribute : Attribute
    {
        readonly string location;
        public MenuLocationAttribute(string location) => this.location = location ?? "";
        public string Location => location;
    }

    /// The authoring tool starts a row of fields here.
    [AttributeUsage(AttributeTargets.Field)] public sealed class BeginHorizontalAttribute : Attribute { }
    /// The authoring tool starts a vertical group of fields here.
    [AttributeUsage(AttributeTargets.Field)] public sealed class BeginVerticalAttribute : Attribute { }
    /// The authoring tool draws the field without its label.
    [AttributeUsage(AttributeTargets.Field)] public sealed class HideNameAttribute : Attribute { }
}
