/*
 * Holds one text under one language as a shared, mutable record: a statement's copied pair list
 * keeps the same instances, so a write here shows in both.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A statement's text in one language.
public sealed class LanguageStringPair
{
    [Designer] Language language = Language.English;
    /// <summary>
    /// Null when a group adds a missing language; the message window shows that as empty text.
    /// </summary>
    [Designer] string? localizedString;

    public LanguageStringPair() { }
    public LanguageStringPair(Language language) => this.language = language;
    public LanguageStringPair(Language language, string? text) { this.language = language; localizedString = text; }

    public Language Language { get => language; set => language = value; }
    public string? LocalizedString { get => localizedString; set => localizedString = value; }
}
