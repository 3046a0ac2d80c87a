using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Changes a trader's markup: at once when the trader is loaded, else through the next save.
[MenuLocation("Characters/Set markup")]
public class SetMarkup : WorldMachine.Action, IOnEnterHandler
{
    public StringVariable? charactedId;
    public FloatVariable? markup;

    /// A markup change for a trader who is not loaded, written by the next save. A level reload, a new game
    /// or the game's exit before that save drops it.
    public class MarkupChanger
    {
        public float markup;
        public string charactedId = "";

        System.Action? m_Save, m_Drop;

        public void Subscribe() => PendingSave.Join(m_Save ??= Save, m_Drop ??= Unsubscribe);

        public void Save()
        {
            Log.Info("Markup change saved for " + charactedId + ". New markup is " + markup);
            PlayerSaveManager.AddSave(charactedId + NPC.MarkupKeySuffix, markup);
            Unsubscribe();
        }

        public void Unsubscribe() => PendingSave.Leave(m_Save ??= Save, m_Drop ??= Unsubscribe);
    }

    public virtual void OnEnter(Transition? transition)
    {
        if (markup == null) { Log.Error("Markup can't be null"); return; }
        string? id = charactedId != null ? charactedId!.Value : null;
        if (string.IsNullOrEmpty(id))
        {
            var owner = CharacterFinder.ReferenceElseOwner(this, null);
            var own = owner != null ? owner!.Get<NPC>() : null;
            if (own == null) { Log.Error("Can't get NPC component of " + (charactedId != null ? charactedId!.ToString() : "Null")); return; }
            id = own!.CharacterId;
        }
        var trader = CharacterFinder.ScanById(id);
        if (trader != null) { trader!.Markup = markup!.FloatValue; return; }
        new MarkupChanger { markup = markup!.FloatValue, charactedId = id! }.Subscribe();
    }
}
