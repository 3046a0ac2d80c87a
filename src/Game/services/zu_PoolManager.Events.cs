/*
 * Connects the pool manager to the two global events while it is enabled: OnEnabled registers its
 * spawn and destroy methods as listeners, and OnDisabled removes them.
 */
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

public partial class zu_PoolManager
{
    zu_GlobalCallbackReturn<SceneObject, Vector3, Quaternion, SceneObject?>? instantiateListener;
    zu_GlobalCallback<SceneObject, float>? destroyListener;

    partial void RegisterEvents()
    {
        // Made at the first registration and kept, so later enablings reuse the delegates and
        // unregistering passes the same ones.
        instantiateListener ??= InstantiateInternal;
        destroyListener ??= DestroyInternal;
        GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject?>.Register(InstantiateEvent, instantiateListener);
        GlobalEvent<SceneObject, float>.Register(DestroyEvent, destroyListener);
    }

    partial void UnregisterEvents()
    {
        if (instantiateListener is not null) GlobalEventReturn<SceneObject, Vector3, Quaternion, SceneObject?>.Unregister(InstantiateEvent, instantiateListener);
        if (destroyListener is not null) GlobalEvent<SceneObject, float>.Unregister(DestroyEvent, destroyListener);
    }
}
