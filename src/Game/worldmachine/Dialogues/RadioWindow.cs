namespace Fallow.Game.WorldMachineDialogueSystem;

/// A message window of its own kind, so that graphs can address radio messages to it.
public class RadioWindow : MessageWindow { }
