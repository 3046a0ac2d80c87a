namespace Fallow.Engine.Animation;

/// What a controller parameter holds. A trigger is a flag that stays set until a transition uses it or it is reset.
public enum ParameterKind { Float, Int, Bool, Trigger }
