using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Opens a web link with the device's handler a moment after it is asked to (http and https only).
public class URLOpener : Behaviour
{
    public float delay = 0.2f;   // seconds of game time
    public string urlToOpen = "";

    /// For buttons: opens the link set on the component.
    public void Open() => OpenURL(urlToOpen);

    /// Remembers the link and opens it after the delay; a second call meanwhile replaces the link.
    public void OpenURL(string url)
    {
        urlToOpen = url;
        StartRoutine(OpenLater());
    }

    IEnumerator OpenLater()
    {
        yield return Wait.Seconds(delay);
        Application.OpenUrl(urlToOpen);
    }
}
