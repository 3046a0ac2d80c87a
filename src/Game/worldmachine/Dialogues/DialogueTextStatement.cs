using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A line of dialogue with one text per language. The current language's text is shown as it stands: a line
/// without that language shows nothing rather than another language's text.
[MenuLocation("Dialogue system/Text statement")]
public class DialogueTextStatement : DialogueStatement
{
    [Designer] List<LanguageStringPair?> pairs = new();
    DialogueStatementsGroup? parentGroup;   // cache, found again when empty or destroyed

    /// The text of the first pair of the current language; absent when the statement has none.
    public string? Localized
    {
        get
        {
            var language = LocalizationManager.CurrentLanguage;
            for (int i = 0; i < pairs.Count; i++)
                if (pairs[i] is { } p && p.Language == language) return p.LocalizedString;
            return null;
        }
    }

    /// The pairs, in order (read only; SetPairs replaces them).
    public IReadOnlyList<LanguageStringPair?> Pairs => pairs;

    /// Gives the first pair of the language the text, or appends a new pair at the end (unsorted).
    public void SetLocalization(string? text, Language language)
    {
        foreach (var p in pairs)
            if (p is not null && p.Language == language) { p.LocalizedString = text; return; }
        pairs.Add(new LanguageStringPair(language, text));
    }

    /// A new list holding the same pair records, in order.
    public List<LanguageStringPair?> GetPairsCopy() => new(pairs);

    /// Replaces the pairs; each pair's language joins the statement's group when it has one.
    public void SetPairs(IEnumerable<LanguageStringPair?> newPairs)
    {
        pairs.Clear();
        foreach (var p in newPairs)
        {
            pairs.Add(p);
            var group = ParentGroup;
            if (group != null && p is not null) group.AddLanguage(p.Language);
        }
    }

    /// The statements group of the graph that holds the statement directly (first in element order); cached.
    public DialogueStatementsGroup? ParentGroup
    {
        get
        {
            if (parentGroup == null && Owner != null) parentGroup = Owner!.Find<DialogueStatementsGroup>(g => g.Contains(this, false));
            return parentGroup;
        }
    }

    /// Keeps exactly the group's languages: pairs of other languages go, each missing language gets a pair
    /// without text, and the pairs are sorted by language number.
    public override void EqualizeLocalizationsWithParentGroup()
    {
        var group = ParentGroup;
        if (group == null) return;
        pairs.RemoveAll(p => p is null || !group!.HasLocalization(p.Language));
        for (int i = 0; i < group!.LocalizationsCount; i++)
        {
            var language = group.GetLocalization(i);
            if (!pairs.Exists(p => p!.Language == language)) pairs.Add(new LanguageStringPair(language, null));
        }
        // stable, so pairs of one language keep their order
        var sorted = pairs.OrderBy(p => (int)p!.Language).ToList();
        pairs.Clear();
        pairs.AddRange(sorted);
    }
}
