/*
 * Caches, per type, the tables the registry reads from reflection. A descriptor starts with the
 * type alone. Each table property builds its table on first read and returns the same instance
 * from then on. The base, derived, field and method tables are handed this descriptor, the
 * attribute holder the bare type. The generic members all go through InitGeneric, which fills two
 * lists in step.
 */
namespace Fallow.Game.WorldMachineReflectionUtility;

/// What the registry knows of one type; every table is built at its first use and kept.
public sealed class TypeDescriptor
{
    readonly Type type;
    List<Type>? genericParameters;
    List<TypeDescriptor>? genericParameterConstants;
    BaseTypesInfo? baseTypesInfo;
    DerivedTypesInfo? derivedTypesInfo;
    FieldsInfo? fieldsInfo;
    AttributesInfoHolder? attributesInfoHolder;
    MethodsInfo? methodsInfo;

    public TypeDescriptor(Type type) => this.type = type ?? throw new ArgumentNullException(nameof(type));

    public Type Type => type;
    public BaseTypesInfo BaseTypesInfo => baseTypesInfo ??= new BaseTypesInfo(this);
    public DerivedTypesInfo DerivedTypesInfo => derivedTypesInfo ??= new DerivedTypesInfo(this);
    public FieldsInfo FieldsInfo => fieldsInfo ??= new FieldsInfo(this);
    public MethodsInfo MethodsInfo => methodsInfo ??= new MethodsInfo(this);
    public AttributesInfoHolder AttributesInfoHolder => attributesInfoHolder ??= new AttributesInfoHolder(type);

    /// For a generic type parameter: its constraint types; empty for every other type.
    public IReadOnlyList<Type> GenericParameters { get { InitGeneric(); return genericParameters!; } }
    public int GenericParametersCount => GenericParameters.Count;
    public IReadOnlyList<TypeDescriptor> GenericParameterConstants { get { InitGeneric(); return genericParameterConstants!; } }
    public int GenericParametersConstantsCount => GenericParameterConstants.Count;
    public bool IsGenericType { get { InitGeneric(); return type.IsGenericType; } }

    /// <summary>
    /// The first list doubles as the done flag for both, so they are filled together here. For T :
    /// Stream, IDisposable both get two entries in the same order; for List&lt;int&gt;, which is no
    /// type parameter, both stay empty.
    /// </summary>
    void InitGeneric()
    {
        if (genericParameters is not null) return;
        genericParameters = type.IsGenericParameter ? new List<Type>(type.GetGenericParameterConstraints()) : new List<Type>();
        genericParameterConstants = new List<TypeDescriptor>(genericParameters.Count);
        foreach (var t in genericParameters) genericParameterConstants.Add(ReflectionUtility.GetDescriptor(t)!);
    }

    /// <summary>
    /// Equality and hash rest on the type alone, so a descriptor used as a key stays findable while
    /// its tables fill in.
    /// </summary>
    public override bool Equals(object? obj) => obj is TypeDescriptor d && d.type == type;
    public override int GetHashCode() => type.GetHashCode();
    public override string ToString() => "Descriptor of " + type.Name;
}
