namespace Fallow.Game.WorldMachineReflectionUtility;

/// A type's base classes, nearest first up to the root, and every interface it implements.
public sealed class BaseTypesInfo
{
    readonly TypeDescriptor typeDescriptor;
    readonly List<TypeDescriptor> baseTypesDescriptorsChain = new();
    readonly HashSet<TypeDescriptor> baseTypeDescriptors = new();
    readonly HashSet<Type> baseTypes = new();
    readonly List<Type> interfacesList;

    internal BaseTypesInfo(TypeDescriptor descriptor)
    {
        typeDescriptor = descriptor;
        for (var t = descriptor.Type.BaseType; t is not null; t = t.BaseType)
        {
            var d = ReflectionUtility.GetDescriptor(t)!;
            baseTypesDescriptorsChain.Add(d);
            baseTypeDescriptors.Add(d);
            baseTypes.Add(t);
        }
        interfacesList = new List<Type>(descriptor.Type.GetInterfaces());
    }

    public TypeDescriptor Descriptor => typeDescriptor;
    public int BaseTypesCount => baseTypesDescriptorsChain.Count;
    public TypeDescriptor? GetBaseDescriptor(int index) => index >= 0 && index < baseTypesDescriptorsChain.Count ? baseTypesDescriptorsChain[index] : null;

    public int InterfacesCount => interfacesList.Count;
    public TypeDescriptor? GetInterface(int index) => index >= 0 && index < interfacesList.Count ? ReflectionUtility.GetDescriptor(interfacesList[index]) : null;

    /// Strictly a base class: the type itself and its interfaces do not count.
    public bool IsSubClassOf(Type? type) => type is not null && baseTypes.Contains(type);
    public bool IsSubClassOf(TypeDescriptor? descriptor) => descriptor is not null && baseTypeDescriptors.Contains(descriptor);
    public bool IsSubClassOf<T>() => baseTypes.Contains(typeof(T));

    /// The position of a base class in the chain (0: the direct base); -1 when it is none.
    public int GetIndex(Type? type)
    {
        if (type is null || !baseTypes.Contains(type)) return -1;
        for (int i = 0; i < baseTypesDescriptorsChain.Count; i++)
            if (baseTypesDescriptorsChain[i].Type == type) return i;
        return -1;
    }

    public int GetIndex(TypeDescriptor? descriptor) => descriptor is null ? -1 : GetIndex(descriptor.Type);
}
