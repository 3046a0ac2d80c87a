using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A designer-wired notification with one number.
public class FloatEvent : Hook<float>
{
}
