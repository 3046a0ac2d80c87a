using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Localization;

/// The target of a language button.
public class LanguageSwitcher : Behaviour
{
    public Language language = Language.English;

    /// Makes the language current; everything that follows the language updates when it changed.
    public void Switch() => LocalizationManager.CurrentLanguage = language;
}
