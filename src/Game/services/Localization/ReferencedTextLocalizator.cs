using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Localization;

/// Copies the text of another localizator into the text element on its object, from that localizator's next
/// update on.
public class ReferencedTextLocalizator : Behaviour
{
    public TextLocalizator? localizator;
    Action<TextLocalizator>? onChanged;

    protected override void OnEnabled()
    {
        if (localizator == null) return;
        onChanged ??= Copy;
        localizator!.OnTextChanged.AddListener(onChanged);
    }

    protected override void OnDisabled()
    {
        if (localizator != null && onChanged is not null) localizator!.OnTextChanged.RemoveListener(onChanged);
    }

    void Copy(TextLocalizator changed)
    {
        var label = Get<Label>();
        if (label != null) label!.Text = changed.LocalizedString;
    }
}
