using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Localization;

/// The language service: the supported languages (English, Russian, Brazilian Portuguese), the current one
/// kept in the preference store, the language-changed notice, and one language's part of a tagged text
/// ("<en>Rifle</en><ru>Винтовка</ru>").
public static class LocalizationManager
{
    /// The text shown when a text has nothing for the language.
    public const string NoLocalization = "No localization";
    /// The preference key of the current language (its language number).
    public const string LanguagePrefName = "ZUProjectCurrentLanguage";

    static readonly Hook onLanguageChanged = new();
    static readonly Dictionary<Language, string> shortNames = new()
    {
        [Language.English] = "en",
        [Language.Russian] = "ru",
        [Language.Portuguese] = "pt-BR",
    };
    static readonly Language[] supportedLanguages = { Language.English, Language.Russian, Language.Portuguese };
    static readonly string[] supportedLanguagesShortName = supportedLanguages.Select(l => shortNames[l]).ToArray();
    static readonly (string Open, string Close)[] tags = supportedLanguagesShortName.Select(n => ("<" + n + ">", "</" + n + ">")).ToArray();

    /// Raised after the current language changes.
    public static Hook OnLanguageChanged => onLanguageChanged;

    /// The first supported language, English.
    public static Language DefaultLanguage => supportedLanguages[0];

    public static int SupportedLanguagesCount => supportedLanguages.Length;

    /// The stored language number as it is (also one that is not supported), English when none is stored.
    /// Writing a different language stores it and raises the notice.
    public static Language CurrentLanguage
    {
        get => Preferences.Has(LanguagePrefName) ? (Language)Preferences.GetInt(LanguagePrefName, (int)DefaultLanguage) : DefaultLanguage;
        set
        {
            if (value == CurrentLanguage) return;
            Preferences.SetInt(LanguagePrefName, (int)value);
            onLanguageChanged.Invoke();
        }
    }

    /// The supported language at the index, Unknown outside the list.
    public static Language GetSupportedLanguage(int index)
        => index >= 0 && index < supportedLanguages.Length ? supportedLanguages[index] : Language.Unknown;

    /// The short name of a supported language ("en", "ru", "pt-BR"), else null.
    public static string? ShortName(Language language) => shortNames.GetValueOrDefault(language);

    /// The text between the language's tags (matched in any case; Unknown means the current language, an
    /// unsupported one English). "No localization" when the opening tag is missing; the rest of the text,
    /// with an error line, when the closing tag is.
    /// The text between the current language's tags.
    public static string GetLocalized(string? fullString) => GetLocalized(fullString, CurrentLanguage);

    public static string GetLocalized(string? fullString, Language language)
    {
        if (language == Language.Unknown) language = CurrentLanguage;
        int index = Array.IndexOf(supportedLanguages, language);
        if (index < 0) index = 0;
        string open = tags[index].Open.ToLowerInvariant(), close = tags[index].Close.ToLowerInvariant();
        if (fullString is null) return NoLocalization;
        int start = fullString.IndexOf(open, StringComparison.InvariantCultureIgnoreCase);
        if (start < 0) return NoLocalization;
        start += open.Length;
        int end = fullString.IndexOf(close, start, StringComparison.InvariantCultureIgnoreCase);
        if (end < 0)
        {
            Log.Error("Missing closing tag for " + fullString + " " + language);
            return fullString[start..];
        }
        return fullString[start..end];
    }
}
