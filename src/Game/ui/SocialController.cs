using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The sign-in to the platform's game services, on the kept "Social" object made at engine start.
public class SocialController : Behaviour
{
    [RunAtEngineStart]
    public static void Init()
    {
        if (FindFirst<SocialController>(true) != null) return;
        var social = new SceneObject("Social");
        social.Add<SocialController>();
        KeepAcrossLoads(social);
    }

    /// Asks for a sign-in; the callback hears true or false once. Each request takes both its listeners off
    /// when its answer comes, so a later request's answer never reaches an earlier callback.
    public static void Authentificate(Action<bool> onResult)
    {
        Action<string>? success = null, failure = null;
        void Done(bool result)
        {
            GameServices.AuthenticationSucceeded -= success;
            GameServices.AuthenticationFailed -= failure;
            onResult?.Invoke(result);
        }
        success = _ => Done(true);
        failure = _ => Done(false);
        GameServices.Authenticate();
        GameServices.AuthenticationSucceeded += success;
        GameServices.AuthenticationFailed += failure;
    }
}
