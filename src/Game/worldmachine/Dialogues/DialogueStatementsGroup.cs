using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// Statements that share one list of languages: every statement of the group carries a pair for each.
[MenuLocation("Dialogue statements group")]
public class DialogueStatementsGroup : Group
{
    [Designer] List<Language> languages = new() { Language.English, Language.Russian };   // in the order added

    public int LocalizationsCount => languages.Count;
    public Language GetLocalization(int index) => languages[index];
    public bool HasLocalization(Language language) => languages.Contains(language);

    public void AddLanguage(Language language)
    {
        if (languages.Contains(language)) return;
        languages.Add(language);
        UpdateLocalizations();
    }

    public void RemoveLanguage(Language language)
    {
        if (languages.Remove(language)) UpdateLocalizations();
    }

    /// Every statement of the group takes the group's languages, in the group's order.
    public void UpdateLocalizations()
    {
        var members = Members;
        for (int i = 0; i < members.Count; i++)
            if (members[i] is DialogueStatement s && s) s.EqualizeLocalizationsWithParentGroup();
    }

    public override bool CanBeAdded(Type kind) => typeof(DialogueTextStatement).IsAssignableFrom(kind);

    /// A new statement starts with one empty pair per language of the group.
    public override StateMachineObject? CreateSubObject(Type kind)
    {
        var created = base.CreateSubObject(kind);
        if (created is DialogueStatement statement) statement.EqualizeLocalizationsWithParentGroup();
        return created;
    }
}
