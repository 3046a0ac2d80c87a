/*
 * Holds a 32-bit integer and applies the marked operators with itself as the left operand.
 * Comparisons work on floats and write a BoolVariable's property, which raises its notice on a
 * change. Arithmetic results leave through AssignTo as a float, even those computed in integers,
 * so beyond 2^24 an integer result can lose its low digits.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A 32-bit integer. Addition, multiplication and division take the other operand as an integer, while
/// subtraction takes it as a float: 5 + 2.7 gives 7, 5 - 2.7 gives 2.3 (2 in an integer result).
[SerializableStateMachineObject]
public class IntegerVariable : ArithmeticVariable
{
    [Designer, HideName] int integerValue;

    public int IntegerValue { get => integerValue; set => integerValue = value; }

    internal void SetDirect(int value) => integerValue = value;

    /// <summary>
    /// The other operand is not truncated, so 2 and 2.5 differ; both sides are floats, so 16777217
    /// equals 16777216.
    /// </summary>
    [EqualMethod]
    public void AreEqual(ArithmeticVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = (float)integerValue == GetArithmeticAsFloat(value); }

    [LessMethod]
    public void AreLess(ArithmeticVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = (float)integerValue < GetArithmeticAsFloat(value); }

    [GreaterMethod]
    public void AreGreater(ArithmeticVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = (float)integerValue > GetArithmeticAsFloat(value); }

    [AssignValueMethod]
    public void Assign(ArithmeticVariable variable)
    {
        // The cast drops the fraction toward zero: -2.7 is stored as -2.
        if (variable is FloatVariable f && f) integerValue = (int)f.FloatValue;
        else if (variable is IntegerVariable i && i) integerValue = i.IntegerValue;
    }

    [AddMethod]
    public void Add(ArithmeticVariable other, ArithmeticVariable result)
    {
        if (other == null || result == null) return;
        // An overflowing sum wraps instead of throwing. The sum then becomes a float, so 16777216
        // + 1 is stored as 16777216.
        AssignTo(unchecked(integerValue + GetArithmeticAsInt(other)), result);
    }

    [SubstractMethod]
    public void Sub(ArithmeticVariable other, ArithmeticVariable result)
    {
        if (other == null || result == null) return;
        AssignTo((float)integerValue - GetArithmeticAsFloat(other), result);
    }

    [MultiplyMethod]
    public void Multiply(ArithmeticVariable other, ArithmeticVariable result)
    {
        if (other == null || result == null) return;
        // The other operand is truncated before multiplying, so 5 * 0.5 gives 0, not 2.
        AssignTo(unchecked(integerValue * GetArithmeticAsInt(other)), result);
    }

    /// Integer division truncating toward zero; a zero divisor leaves the result as it is.
    [DivideMethod]
    public void Divide(ArithmeticVariable other, ArithmeticVariable result)
    {
        if (other == null || result == null) return;
        int divisor = GetArithmeticAsInt(other);
        // Tested after truncation, so a divisor of 0.5 also ends here; integer division by zero
        // would throw.
        if (divisor == 0) return;
        // int.MinValue / -1 does not fit in an int and would throw, so -1 is handled by a negation
        // that wraps back to int.MinValue.
        AssignTo(divisor == -1 ? unchecked(-integerValue) : integerValue / divisor, result);
    }
}
