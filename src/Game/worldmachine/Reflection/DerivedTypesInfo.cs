namespace Fallow.Game.WorldMachineReflectionUtility;

/// Every registered class derived from a type, flat and by inheritance distance. Costly: it builds the base
/// table of every registered type, and it does not see descriptors added after it was built.
public sealed class DerivedTypesInfo
{
    readonly TypeDescriptor descriptor;
    readonly List<List<TypeDescriptor>> derivedTypeDescriptors = new();
    readonly List<TypeDescriptor> derivedTypeDescriptorsList = new();

    internal DerivedTypesInfo(TypeDescriptor descriptor)
    {
        this.descriptor = descriptor;
        // the count is read again at each step: descriptors added while walking are walked too
        for (int i = 0; i < ReflectionUtility.DescriptorsCount; i++)
        {
            var d = ReflectionUtility.GetDescriptor(i)!;
            if (d.BaseTypesInfo.IsSubClassOf(descriptor)) derivedTypeDescriptorsList.Add(d);
        }
        foreach (var d in derivedTypeDescriptorsList)
        {
            int layer = d.BaseTypesInfo.GetIndex(descriptor);
            while (derivedTypeDescriptors.Count <= layer) derivedTypeDescriptors.Add(new List<TypeDescriptor>());
            derivedTypeDescriptors[layer].Add(d);
        }
    }

    public TypeDescriptor Descriptor => descriptor;
    public int DerivedTypesCount => derivedTypeDescriptorsList.Count;
    public TypeDescriptor? GetDerivedTypeDescriptor(int index) => index >= 0 && index < derivedTypeDescriptorsList.Count ? derivedTypeDescriptorsList[index] : null;
    public int InheritanceLayersCount => derivedTypeDescriptors.Count;
    public int GetLayerTypesCount(int layer) => layer >= 0 && layer < derivedTypeDescriptors.Count ? derivedTypeDescriptors[layer].Count : 0;

    public TypeDescriptor? GetDerivedTypeDescriptor(int layer, int index)
        => layer >= 0 && layer < derivedTypeDescriptors.Count && index >= 0 && index < derivedTypeDescriptors[layer].Count ? derivedTypeDescriptors[layer][index] : null;

    /// Whether the other type's base table holds this type.
    public bool IsBaseFor(TypeDescriptor? other) => other is not null && other.BaseTypesInfo.IsSubClassOf(descriptor);
    public bool IsBaseFor(Type? other) => IsBaseFor(ReflectionUtility.GetDescriptor(other));
    public bool IsBaseFor<T>() => IsBaseFor(typeof(T));
}
