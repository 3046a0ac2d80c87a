using Fallow.Engine;

namespace Fallow.Game;

/// One stamp of a time-of-day curve: an hour of the day, 0 to 24.
public class TimedParameterTimeStamp
{
    public double time;

    public double Time => time;
}

/// A stamp with a colour.
public class ColorTimeStamp : TimedParameterTimeStamp
{
    public Color color = Color.White;

    public Color Color => color;
}

/// A stamp with a number.
public class FloatTimeStamp : TimedParameterTimeStamp
{
    public float value;

    public float Value => value;
}
