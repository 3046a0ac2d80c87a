using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Drelmak;

/// One mode of the peaceful behaviour; linked to its owner when switched to.
public abstract class PeacefulSubBehaviour
{
    [Transient] PeacefulBehaviour? owner;

    public PeacefulBehaviour? Owner => owner == null ? null : owner;
    internal void Link(PeacefulBehaviour behaviour) => owner = behaviour;
    public virtual void Init() { }
    public virtual void OnSwitchedTo() { }
    public virtual void Finish() { }
}
