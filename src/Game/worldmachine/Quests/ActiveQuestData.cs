namespace Fallow.Game.QuestSystem;

/// One saved active quest: its id and the last save state it reached (absent when none).
public class ActiveQuestData
{
    public string? questID;
    public string? questState;

    public ActiveQuestData() { }

    public ActiveQuestData(string? questID, string? questState)
    {
        this.questID = questID;
        this.questState = questState;
    }
}
