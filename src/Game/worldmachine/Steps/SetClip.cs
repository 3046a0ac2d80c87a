using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Game.Localization;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Starts the slide show's sound track in the player's language: the first clip for the current language,
/// else the first for the default language; with neither it does nothing.
public class SetClip : WorldMachine.Action, IOnEnterHandler
{
    /// One clip and the language it is for.
    public class LocalizedClip
    {
        public Language language;
        public SoundClip? clip;

        public Language Language => language;
        public SoundClip? Clip => clip;
    }

    public List<LocalizedClip?> clips = new();

    public virtual void OnEnter(Transition? transition)
    {
        var chosen = Find(LocalizationManager.CurrentLanguage) ?? Find(LocalizationManager.DefaultLanguage);
        if (chosen is null) return;
        var displayer = ImagesDisplayer.Displayer;
        if (displayer == null)
        {
            Log.Error("There is no slide show to play the clip on");
            return;
        }
        displayer!.StartPlaying(chosen.Clip);
    }

    LocalizedClip? Find(Language language)
    {
        foreach (var entry in clips)
            if (entry is not null && entry.Language == language) return entry;
        return null;
    }
}
