/*
 * Pairs a text with its language; having no setters, an entry is replaced whole by
 * LocalizedStringBundle.AddString.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Localization;

/// A text in one language.
[Serializable]
public sealed class LocalizedString
{
    [Designer] string value = "";
    [Designer] Language language;

    public LocalizedString() { }

    public LocalizedString(string value, Language language)
    {
        // Null becomes empty, so the bundle's ToString shows a blank, not "No localization".
        this.value = value ?? "";
        this.language = language;
    }

    public string Value => value;
    public Language Language => language;
}
