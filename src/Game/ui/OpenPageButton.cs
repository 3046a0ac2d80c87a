using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A palmtop button that opens the page of its name; what else listens to its click (a description panel
/// closing) joins through Button.
public class OpenPageButton : Behaviour
{
    public Template? page;
    public string pageName = "";

    public string PageName => pageName;

    /// The button whose click opens the page; none on an object without one.
    public Button? Button
    {
        get
        {
            var button = Object.Get<Button>();
            return button == null ? null : button;
        }
    }
}
