using System.Reflection;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;

namespace Fallow.Game.Tests.Content;

public class ContentLintTests
{
    [Fact]
    public void Every_scene_template_and_asset_under_assets_loads_without_a_fault()
    {
        ContentTypes.Include(Assembly.Load("Fallow.Game"));
        StartHooks.Include(Assembly.Load("Fallow.Game"));   // the game's asset kinds (graphs, databases)
        using var host = new HeadlessHost();   // engine start: every facility has registered its kinds
        Assets.SetRoot(null);
        var faults = ContentLint.Run();
        Assert.True(faults.Count == 0, "Content faults:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_quest_under_assets_has_its_own_id()
    {
        using var host = new HeadlessHost();
        Assets.SetRoot(null);
        var quests = Assets.LoadAll<Fallow.Game.QuestSystem.QuestStateMachine>(Fallow.Game.QuestSystem.QuestStateMachine.Folder);
        var problems = Fallow.Game.QuestSystem.QuestStateMachine.DuplicateIds(quests);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
