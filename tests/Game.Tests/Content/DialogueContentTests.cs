/*
 * Checks that the shipped dialogues and the names of their speakers can be shown in the three
 * supported languages, and that no two dialogues share an id. Dialogues and the player's template
 * are loaded as assets, while the characters' names are read from the raw JSON of TestLevel1.
 * Problems are gathered in one list and asserted at the end, so a single run reports them
 * together.
 */
using System.Text.Json;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.Content;

public class DialogueContentTests
{
    static readonly Language[] Supported = { Language.English, Language.Russian, Language.Portuguese };

    /// A line shows only in the current language (no fallback), so every line must carry all three; the authors
    /// are filled by the character and the player, whose names must then carry them too.
    [Fact]
    public void Every_dialogue_line_and_every_speakers_name_has_a_text_in_each_supported_language_and_ids_are_unique()
    {
        using var host = new HeadlessHost();
        Assets.SetRoot(null);
        var problems = new List<string>();
        var dialogues = Assets.LoadAll<DialogueStateMachine>(DialogueStateMachine.Folder);
        Assert.NotEmpty(dialogues);
        foreach (var d in dialogues)
            foreach (var line in d.FindAll<DialogueTextStatement>())
            {
                // The two default authors are statements inside the dialogue too, but their names
                // are filled in at run time, so they are skipped by reference.
                if (ReferenceEquals(line, d.DefaultStatementAuthor) || ReferenceEquals(line, d.DefaultVariantAuthor)) continue;
                // A missing pair gives null and a blank one gives white space; both count as no
                // text.
                foreach (var language in Supported)
                    if (string.IsNullOrWhiteSpace(line.Pairs.FirstOrDefault(p => p!.Language == language)?.LocalizedString))
                        problems.Add($"{d.ResourcePath}: {line.VariableName} has no {language} text");
            }
        foreach (var group in dialogues.GroupBy(d => d.DialogueID).Where(g => g.Count() > 1))
            problems.Add($"{string.Join(", ", group.Select(d => d.ResourcePath))} share the id {group.Key}");

        var names = new List<(string Where, LocalizedStringBundle Name)>
        {
            ("the player", Assets.Load<Fallow.Engine.Content.Template>("Player/Player")!.Get<Player>()!.PlayerName),
        };
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets.Root, "Scenes", "TestLevel1.scene.json")));
        foreach (var npc in Components(scene.RootElement, "NPC"))
        {
            // GetProperty and Enum.Parse throw on a missing field or an unknown language, so a
            // malformed name fails the test at once and not as a listed problem.
            var bundle = new LocalizedStringBundle(npc.GetProperty("values").GetProperty("m_name").GetProperty("localizedStrings").EnumerateArray()
                .Select(s => new LocalizedString(s.GetProperty("value").GetString()!, Enum.Parse<Language>(s.GetProperty("language").GetString()!))));
            names.Add(("a character of TestLevel1", bundle));
        }
        // The player is already in the list, so a count of 1 means the search found no NPC and the
        // check would have passed without looking at one.
        Assert.True(names.Count > 1, "no character found in TestLevel1");
        foreach (var (where, name) in names)
            foreach (var language in Supported)
                if (string.IsNullOrWhiteSpace(name.GetString(language)?.Value)) problems.Add($"the name of {where} has no {language} text");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Walks the JSON depth first and goes on into an element it has just returned, so a match
    /// nested in another match is found as well.
    /// </summary>
    static IEnumerable<JsonElement> Components(JsonElement o, string type)
    {
        if (o.ValueKind == JsonValueKind.Object)
        {
            if (o.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == type) yield return o;
            foreach (var p in o.EnumerateObject())
                foreach (var found in Components(p.Value, type)) yield return found;
        }
        else if (o.ValueKind == JsonValueKind.Array)
            foreach (var item in o.EnumerateArray())
                foreach (var found in Components(item, type)) yield return found;
    }
}
