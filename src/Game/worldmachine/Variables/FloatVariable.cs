/*
 * Holds a 32-bit float and applies the marked operators with itself as the left operand.
 * Arithmetic reads the right operand through the base's float conversion and stores through
 * AssignTo, which truncates for an integer result. Comparisons write a BoolVariable's property and
 * so can raise its changed notice, while the number writes here raise none.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A 32-bit float; arithmetic in float, so a zero divisor gives the usual infinity or not-a-number.
[SerializableStateMachineObject]
public class FloatVariable : ArithmeticVariable
{
    [Designer, HideName] float floatValue;

    public float FloatValue { get => floatValue; set => floatValue = value; }

    internal void SetDirect(float value) => floatValue = value;

    /// Approximate equality: |b - a| < max(1e-6 * max(|a|, |b|), 8 * the smallest positive float).
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Tolerant, unlike the exact IsLess and IsGreater: 1 and 1.0000005 come out equal here and
    /// also less there.
    /// </summary>
    [EqualMethod]
    public void IsEqual(FloatVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = Approximately(floatValue, value.floatValue); }

    [LessMethod]
    public void IsLess(ArithmeticVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = floatValue < GetArithmeticAsFloat(value); }

    [GreaterMethod]
    public void IsGreater(ArithmeticVariable value, BoolVariable result) { if (value != null && result != null) result.BoolValue = floatValue > GetArithmeticAsFloat(value); }

    /// <summary>
    /// A null source leaves the value as it is. An integer beyond 2^24 may be rounded on the way:
    /// 16777217 is stored as 16777216.
    /// </summary>
    [AssignValueMethod]
    public void Assign(ArithmeticVariable variable)
    {
        if (variable is FloatVariable f && f) floatValue = f.FloatValue;
        else if (variable is IntegerVariable i && i) floatValue = i.IntegerValue;
    }

    /// <summary>
    /// The sum is computed before the write, so result may be this variable or other.
    /// </summary>
    [AddMethod]
    public void Add(ArithmeticVariable other, ArithmeticVariable result) { if (other != null && result != null) AssignTo(floatValue + GetArithmeticAsFloat(other), result); }

    [SubstractMethod]
    public void Sub(ArithmeticVariable other, ArithmeticVariable result) { if (other != null && result != null) AssignTo(floatValue - GetArithmeticAsFloat(other), result); }

    [MultiplyMethod]
    public void Multiply(ArithmeticVariable other, ArithmeticVariable result) { if (other != null && result != null) AssignTo(floatValue * GetArithmeticAsFloat(other), result); }

    /// <summary>
    /// 7 / 2 gives 3.5, stored as 3 in an integer result.
    /// </summary>
    [DivideMethod]
    public void Divide(ArithmeticVariable other, ArithmeticVariable result) { if (other != null && result != null) AssignTo(floatValue / GetArithmeticAsFloat(other), result); }
}
