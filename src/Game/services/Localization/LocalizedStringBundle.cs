using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Localization;

/// One text in several languages. As text it is the current language's entry, else English's, else
/// "No localization"; the first entry of a language counts.
[Serializable]
public sealed class LocalizedStringBundle
{
    [Designer] List<LocalizedString> localizedStrings = new();

    /// One empty entry per supported language, in the supported order.
    public LocalizedStringBundle()
    {
        for (int i = 0; i < LocalizationManager.SupportedLanguagesCount; i++)
            localizedStrings.Add(new LocalizedString("", LocalizationManager.GetSupportedLanguage(i)));
    }

    /// Copies of the given entries, in order.
    public LocalizedStringBundle(IEnumerable<LocalizedString> strings)
    {
        foreach (var s in strings)
            if (s is not null) localizedStrings.Add(new LocalizedString(s.Value, s.Language));
    }

    public int StringsCount => localizedStrings.Count;

    public LocalizedString GetString(int index) => localizedStrings[index];

    /// The first entry of the language, or absent.
    public LocalizedString? GetString(Language language)
    {
        foreach (var s in localizedStrings)
            if (s is not null && s.Language == language) return s;
        return null;
    }

    /// Replaces every entry of the language by one new entry at the end.
    public void AddString(string text, Language language)
    {
        localizedStrings.RemoveAll(s => s is not null && s.Language == language);
        localizedStrings.Add(new LocalizedString(text, language));
    }

    public void Clear() => localizedStrings.Clear();

    /// The text in the current language, else in English, else "No localization".
    public override string ToString()
        => (GetString(LocalizationManager.CurrentLanguage) ?? GetString(LocalizationManager.DefaultLanguage))?.Value
           ?? LocalizationManager.NoLocalization;

    public static implicit operator string(LocalizedStringBundle? bundle)
        => bundle is null ? LocalizationManager.NoLocalization : bundle.ToString();
}
