using Fallow.Engine.Platform;
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A button that signs in to the game services and shows the answer by its colour: green or red.
public class AuthentificationButton : Behaviour
{
    protected override void OnStart()
    {
        var button = Get<Button>();
        if (button != null) button!.onClick.AddListener(OnClick);
    }

    public void OnClick() => SocialController.Authentificate(OnResult);

    void OnResult(bool success)
    {
        Log.Info("Authentification status " + (success ? "True" : "False"));
        var image = Get<Image>();
        if (image != null) image!.color = success ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
    }
}
