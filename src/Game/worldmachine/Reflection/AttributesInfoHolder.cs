/*
 * Caches the attributes of one reflection provider and answers queries by type, inheritance flag
 * and position. The queries go through Data, which on first use wraps the own and the inherited
 * set in an AttributesData each; that class groups the instances by run-time type for dictionary
 * lookup.
 */
using System.Reflection;

namespace Fallow.Game.WorldMachineReflectionUtility;

/// The attributes of a type, field or method: entry 0 its own, entry 1 with inherited ones, each indexed by
/// the exact run-time kind of the attribute (an attribute of a subclass is not found under its base).
public sealed class AttributesInfoHolder
{
    readonly ICustomAttributeProvider attributesProvider;
    AttributesData[]? data;

    public AttributesInfoHolder(ICustomAttributeProvider provider) => attributesProvider = provider;

    public ICustomAttributeProvider Provider => attributesProvider;

    public static int BoolToIndex(bool inherit) => inherit ? 1 : 0;
    public static bool IndexToBool(int index) => index != 0;

    public AttributesData Data(bool inherit)
    {
        // The array order must match BoolToIndex: false picks entry 0, true entry 1. Both sets are
        // read together once, and later calls reuse them.
        data ??= new[] { new AttributesData(attributesProvider.GetCustomAttributes(false)), new AttributesData(attributesProvider.GetCustomAttributes(true)) };
        return data[BoolToIndex(inherit)];
    }

    public bool HasAttribute(Type type, bool inherit) => Data(inherit).HasAttribute(type);
    public bool HasAttribute<T>(bool inherit) => Data(inherit).HasAttribute(typeof(T));
    public int GetAttributesCount(Type type, bool inherit) => Data(inherit).AttributesCount(type);
    public int GetAttributesCount<T>(bool inherit) => Data(inherit).AttributesCount(typeof(T));
    public object? GetAttribute(Type type, bool inherit, int index) => Data(inherit).GetAttribute(type, index);
    public T? GetAttribute<T>(bool inherit, int index) where T : class => Data(inherit).GetAttribute(typeof(T), index) as T;

    public sealed class AttributesData
    {
        readonly object[] attributes;
        readonly Dictionary<Type, List<object>> attributesByType = new();

        public AttributesData(object[] attributes)
        {
            this.attributes = attributes;
            // Each list keeps the order of the provider's array, so an index counts within one
            // type: for attributes A, B, A, type A has count 2 and its index 1 is the third
            // element.
            foreach (var a in attributes)
            {
                var t = a.GetType();
                if (!attributesByType.TryGetValue(t, out var list)) attributesByType[t] = list = new List<object>();
                list.Add(a);
            }
        }

        public IReadOnlyList<object> Attributes => attributes;
        public int AttributesCount(Type type) => type is not null && attributesByType.TryGetValue(type, out var l) ? l.Count : 0;
        public bool HasAttribute(Type type) => AttributesCount(type) > 0;

        /// <summary>
        /// A null type, a type with no entry or an index outside the list gives null instead of
        /// throwing, such as index 2 when the count is 2.
        /// </summary>
        public object? GetAttribute(Type type, int index)
            => type is not null && index >= 0 && attributesByType.TryGetValue(type, out var l) && index < l.Count ? l[index] : null;
    }
}
