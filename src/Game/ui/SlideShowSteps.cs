using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.UI;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game;

/// The steps that drive the scene's slide show, each when its node is entered.
public abstract class SlideShowStep : WorldMachine.Action, IOnEnterHandler
{
    public virtual void OnEnter(Transition? transition)
    {
        var displayer = ImagesDisplayer.Displayer;
        if (displayer == null)
        {
            Log.Error($"{GetType().Name}: there is no slide show in the scene");
            return;
        }
        Apply(displayer!);
    }

    protected abstract void Apply(ImagesDisplayer displayer);
}

/// Shows or hides the slide show.
[MenuLocation("Slide show/Set state")]
public class SetImagesDisplayerState : SlideShowStep
{
    public bool enable = true;

    protected override void Apply(ImagesDisplayer displayer)
    {
        if (enable) displayer.Enable();
        else displayer.Disable();
    }
}

/// Shows a picture.
[MenuLocation("Slide show/Set image")]
public class SetImage : SlideShowStep
{
    public Sprite? image;

    protected override void Apply(ImagesDisplayer displayer) => displayer.ShowImage(image);
}

/// Shows a statement's text in the player's language.
[MenuLocation("Slide show/Set text")]
public class SetText : SlideShowStep
{
    public DialogueTextStatement? statement;

    protected override void Apply(ImagesDisplayer displayer) =>
        displayer.SetText(statement != null ? statement!.Localized : null);
}

/// Colours the text, keeping its opacity.
[MenuLocation("Slide show/Set text color")]
public class SetTextColor : SlideShowStep
{
    public Color color = Color.White;

    protected override void Apply(ImagesDisplayer displayer) => displayer.SetTextColor(color);
}

/// Places the text from its next change on.
[MenuLocation("Slide show/Set text position")]
public class SetTextPosition : SlideShowStep
{
    public UiRect position = new(0, 0, 1600, 200);

    protected override void Apply(ImagesDisplayer displayer) => displayer.SetPosition(position);
}
