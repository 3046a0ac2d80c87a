using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The swipe of the item view, with the drag movement.
[Serializable]
public class OnDragEvent : Hook<Vector3>
{
}
