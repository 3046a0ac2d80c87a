namespace Fallow.Game.WorldMachine;

/// The common base of the number kinds, with the conversions their operators share.
public abstract class ArithmeticVariable : Variable
{
    /// A float variable's value, or an integer variable's value as a 32-bit float.
    public static float GetArithmeticAsFloat(ArithmeticVariable other)
        => other is FloatVariable f ? f.FloatValue : other is IntegerVariable i ? i.IntegerValue : 0f;

    /// The float form truncated toward zero (an integer passes through a float, exact up to 2^24).
    public static int GetArithmeticAsInt(ArithmeticVariable other) => (int)GetArithmeticAsFloat(other);

    /// Writes the value into the variable: a float variable takes it, an integer one takes it truncated.
    public static void AssignTo(float value, ArithmeticVariable? variable)
    {
        if (variable == null) return;
        if (variable is FloatVariable f) f.SetDirect(value);
        else if (variable is IntegerVariable i) i.SetDirect((int)value);
    }
}
