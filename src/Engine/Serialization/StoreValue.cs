using System.Globalization;

namespace Fallow.Engine.Serialization;

/// Conversion of a value read back from a save file to the type its reader asks for. Numbers come back as
/// 64-bit whole numbers or doubles whatever width they were stored with, so readers convert them here.
public static class StoreValue
{
    /// The value as T: numbers to any numeric width (narrowing range-checked, reals rounded to the nearest,
    /// halves to even), flags to 1 or 0 and numbers to flags, texts parsed (invariant culture), anything
    /// convertible to text; other values must already be T. Null gives null for object types.
    /// Throws InvalidCastException, FormatException or OverflowException when the value can't become T.
    public static T ConvertTo<T>(object? value) => (T)ConvertTo(value, typeof(T))!;

    /// The non-generic form of ConvertTo.
    public static object? ConvertTo(object? value, Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value is null)
        {
            if (!type.IsValueType || target != type) return null;
            throw new InvalidCastException($"An absent value can't be read as {type.Name}");
        }
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsEnum)
        {
            if (value is string s) return Enum.Parse(target, s, ignoreCase: false);
            return Enum.ToObject(target, Convert.ChangeType(value, Enum.GetUnderlyingType(target), CultureInfo.InvariantCulture));
        }
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target) && target != typeof(object))
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"A value of type {value.GetType().Name} can't be read as {type.Name}");
    }
}
