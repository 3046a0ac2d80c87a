using Fallow.Engine.Scene;

namespace Fallow.Engine.Platform;

/// The platform's game services, as a local stand-in: sign-in always succeeds with the local profile, and
/// achievement progress is kept in the preference store.
public static class GameServices
{
    /// Raised with a description when a sign-in succeeded or failed.
    public static event Action<string>? AuthenticationSucceeded;
    public static event Action<string>? AuthenticationFailed;

    /// When set, the next sign-ins fail (for trying the failure path).
    public static bool FailSignIn { get; set; }

    public static bool IsAuthenticated { get; private set; }

    /// The signed-in profile's name: the local user's.
    public static string PlayerName => Environment.UserName;

    /// Asks for a sign-in; the answer comes as a notice on a later frame, as from a real service.
    public static void Authenticate()
    {
        var answer = new SceneObject("Sign-in answer");
        EngineObject.KeepAcrossLoads(answer);
        answer.Add<Answer>();
    }

    public const string AchievementKeyPrefix = "achievement ";

    /// Stores an achievement's progress in percent (0 to 100); false for an unnamed one.
    public static bool ReportProgress(string? id, double percent)
    {
        if (string.IsNullOrEmpty(id) || double.IsNaN(percent)) return false;
        Preferences.SetFloat(AchievementKeyPrefix + id, (float)Math.Clamp(percent, 0, 100));
        Preferences.Save();
        return true;
    }

    public static double Progress(string id) => Preferences.GetFloat(AchievementKeyPrefix + id);

    sealed class Answer : Behaviour
    {
        protected internal override void OnFrame()
        {
            DestroyNow(Object);
            if (FailSignIn)
            {
                IsAuthenticated = false;
                AuthenticationFailed?.Invoke("Signing in was refused");
            }
            else
            {
                IsAuthenticated = true;
                AuthenticationSucceeded?.Invoke("Signed in as " + PlayerName);
            }
        }
    }
}
