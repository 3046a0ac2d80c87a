using Fallow.Engine.Scene;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// A scene object; a graph's Owner variable is one, holding the object that runs the copy.
[SerializableStateMachineObject]
public class GameObjectVariable : Variable
{
    [Designer, HideName] EngineSceneObject? gameObject;

    /// Setting another object raises the changed notice.
    public EngineSceneObject? GameObject
    {
        get => gameObject;
        set => Change(ref gameObject, value, ReferenceEqualityComparer.Instance);
    }
}
