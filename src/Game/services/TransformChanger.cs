using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Puts its object into one of a list of local poses, for designer hooks and animation events.
public class TransformChanger : Behaviour
{
    /// A local pose: position, and Euler angles in degrees.
    [Serializable]
    public class TransformState
    {
        public Vector3 position;
        public Vector3 rotaion;
    }

    public List<TransformState> states = new();

    /// Applies the pose at the index; an index outside the list is an error line and changes nothing.
    public void SetState(int index)
    {
        if (index < 0 || index >= states.Count || states[index] is null)
        {
            Log.Error($"{DisplayText} has no state {index}");
            return;
        }
        Transform.LocalPosition = states[index].position;
        Transform.LocalEulerAngles = states[index].rotaion;
    }
}
