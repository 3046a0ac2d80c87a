using System.Reflection;

namespace Fallow.Game.WorldMachineReflectionUtility;

/// A type's method table: its own method query (its methods and the non-private instance methods it inherits),
/// then every descriptor of its base classes' tables not yet in it. Descriptors compare by identity, so an
/// inherited method stands twice: as returned for the type, and from its declaring class's table.
public sealed class MethodsInfo
{
    public const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    readonly TypeDescriptor typeDescriptor;
    readonly List<MethodInfo> infos;
    readonly List<MethodDescriptor> descriptors;

    internal MethodsInfo(TypeDescriptor descriptor)
    {
        typeDescriptor = descriptor;
        var own = descriptor.Type.GetMethods(flags);
        Array.Sort(own, ReflectionUtility.DeclarationOrder);
        descriptors = ReflectionUtility.MemberTable(own, m => new MethodDescriptor(m), descriptor.BaseTypesInfo, d => d.MethodsInfo.descriptors, ReferenceEqualityComparer.Instance);
        infos = descriptors.ConvertAll(m => m.Info);
    }

    public TypeDescriptor Descriptor => typeDescriptor;
    public IReadOnlyList<MethodInfo> Infos => infos;
    public int MethodsCount => descriptors.Count;
    public MethodDescriptor? GetMethodDescriptor(int index) => index >= 0 && index < descriptors.Count ? descriptors[index] : null;
}

/// One method of a table, with its parameters read once.
public sealed class MethodDescriptor
{
    readonly MethodInfo info;
    readonly ParameterInfo[] parameterInfos;
    readonly Type[] parameterKinds;
    readonly Type? reflectedType;
    readonly List<ParameterDescriptor> parameterTypes;
    AttributesInfoHolder? attributesInfo;

    public MethodDescriptor(MethodInfo info)
    {
        this.info = info;
        reflectedType = info.ReflectedType;
        parameterInfos = info.GetParameters();
        parameterKinds = new Type[parameterInfos.Length];
        parameterTypes = new List<ParameterDescriptor>(parameterInfos.Length);
        for (int i = 0; i < parameterInfos.Length; i++)
        {
            parameterKinds[i] = parameterInfos[i].ParameterType;
            parameterTypes.Add(new ParameterDescriptor(parameterInfos[i]));
        }
    }

    public MethodInfo Info => info;
    public int ParametersCount => parameterInfos.Length;
    public ParameterInfo? GetParameterInfo(int index) => index >= 0 && index < parameterInfos.Length ? parameterInfos[index] : null;
    public IReadOnlyList<ParameterDescriptor> ParameterTypes => parameterTypes;
    public Type? ReflectedType => reflectedType;
    public AttributesInfoHolder AttributesInfo => attributesInfo ??= new AttributesInfoHolder(info);

    /// Whether the method takes arguments of the given kinds (each its parameter's kind, a subclass of it or an
    /// implementation of it) and carries every required marker and none of the refused ones among its own
    /// attributes, matched by exact kind. Name, return type and staticness are not looked at.
    public bool IsCompatibleMethod(IReadOnlyList<Type?> parameterTypes, IReadOnlyList<Type?>? requiredAttributes, IReadOnlyList<Type?>? notAllowedAttributes)
    {
        if (parameterTypes.Count != parameterKinds.Length) return false;
        for (int i = 0; i < parameterKinds.Length; i++)
        {
            var given = parameterTypes[i];
            if (given == parameterKinds[i]) continue;
            if (given is null || !parameterKinds[i].IsAssignableFrom(given)) return false;
        }
        if (requiredAttributes is not null)
        {
            var own = AttributesInfo.Data(false);
            for (int i = 0; i < requiredAttributes.Count; i++)
                if (requiredAttributes[i] is not { } t || !own.HasAttribute(t)) return false;
        }
        if (notAllowedAttributes is not null)
        {
            var own = AttributesInfo.Data(false);
            for (int i = 0; i < notAllowedAttributes.Count; i++)
                if (notAllowedAttributes[i] is { } t && own.HasAttribute(t)) return false;
        }
        return true;
    }

    public override string ToString() => "Method " + info.Name;
}

public sealed class ParameterDescriptor
{
    public ParameterDescriptor(ParameterInfo info) => Info = info;
    public ParameterInfo Info { get; }
}
