/*
 * Checks StoreValue.ConvertTo, in its form with a Type and its generic form, for conversions that
 * succeed and those that must throw.
 */
using Fallow.Engine.Serialization;

namespace Fallow.Engine.Tests.Serialization;

public class StoreValueTests
{
    /// <summary>
    /// Each row is the stored value, the asked type and the expected result. Null converts to types
    /// that can hold it, string and int?, while plain int refuses it in the test below.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 5L, typeof(int), 5 },
        { 5L, typeof(double), 5.0 },
        { 0.25, typeof(float), 0.25f },
        { 2.5, typeof(int), 2 },          // halves to even
        { 3.5, typeof(int), 4 },
        { true, typeof(int), 1 },
        { 0L, typeof(bool), false },
        { 7L, typeof(bool), true },
        { "7", typeof(int), 7 },
        { "true", typeof(bool), true },
        { 2.5, typeof(string), "2.5" },
        { 3L, typeof(DayOfWeek), DayOfWeek.Wednesday },
        { null, typeof(string), null },
        { null, typeof(int?), null },
        { 4L, typeof(int?), 4 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Stored_values_convert_to_the_asked_type(object? stored, Type asked, object? expected)
        => Assert.Equal(expected, StoreValue.ConvertTo(stored, asked));

    [Fact]
    public void Conversions_that_lose_meaning_fail()
    {
        // The value does not fit an int and must throw, not wrap to a wrong number.
        Assert.Throws<OverflowException>(() => StoreValue.ConvertTo<int>(long.MaxValue));
        Assert.Throws<InvalidCastException>(() => StoreValue.ConvertTo<int>(null));
        Assert.Throws<FormatException>(() => StoreValue.ConvertTo<int>("seven"));
        Assert.Throws<InvalidCastException>(() => StoreValue.ConvertTo<Version>(new List<int>()));
    }
}
