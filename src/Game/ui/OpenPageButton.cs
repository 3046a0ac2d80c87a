using Fallow.Engine.Content;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A palmtop button that opens one of its pages. Until the palmtop is built it only names its page; what
/// else listens to its click (a description panel closing) joins through Button.
public class OpenPageButton : Behaviour
{
    public Template? page;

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
