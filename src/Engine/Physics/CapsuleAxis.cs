namespace Fallow.Engine.Physics;

/// The local axis a capsule lies along.
public enum CapsuleAxis { X, Y, Z }
