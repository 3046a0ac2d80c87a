using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.WorldMachineDialogueSystem;

/// A line with a picture; the message window shows it as a picture-and-text row.
[MenuLocation("Dialogue system/Image and text statement")]
public class ImageAndTextDialogueStatement : DialogueTextStatement
{
    [Designer] Sprite? sprite;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
}
