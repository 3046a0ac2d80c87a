using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Localization;

/// A designer hook that passes the localizator whose text changed.
public sealed class TextLocalizatorEvent : Hook<TextLocalizator> { }

/// Fills the text element on its object from a bundle, in the current language, and follows language changes
/// while it is enabled.
public class TextLocalizator : Behaviour
{
    public TextLocalizatorEvent onTextChanged = new();
    public LocalizedStringBundle localizedString = new();
    Label? label;
    bool reported;
    Action? onLanguage;

    public TextLocalizatorEvent OnTextChanged => onTextChanged;

    /// The bundle shown; writing it shows the new text at once.
    public LocalizedStringBundle LocalizedString
    {
        get => localizedString;
        set { localizedString = value; UpdateText(); }
    }

    // Listens from the first enable until destroyed, not from each enable to the next disable: adding or
    // removing a listener copies the hook's list, and labels that come and go as the player turns would copy
    // it each time. Language changes while disabled are left for the next enable.
    protected override void OnEnabled()
    {
        UpdateText();
        if (onLanguage is not null) return;
        onLanguage = FollowLanguage;
        LocalizationManager.OnLanguageChanged.AddListener(onLanguage);
    }

    protected override void OnDestroyed()
    {
        if (onLanguage is not null) LocalizationManager.OnLanguageChanged.RemoveListener(onLanguage);
        onLanguage = null;
    }

    void FollowLanguage()
    {
        if (IsActiveAndEnabled) UpdateText();
    }

    /// Shows the bundle's text, then tells onTextChanged.
    public void UpdateText()
    {
        if (label == null) label = Get<Label>();
        if (label == null)
        {
            if (!reported) Log.Error($"{DisplayText} needs a text element on its object");
            reported = true;
        }
        else label!.Text = localizedString;
        onTextChanged.Invoke(this);
    }
}
