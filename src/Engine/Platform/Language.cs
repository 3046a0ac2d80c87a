namespace Fallow.Engine.Platform;

/// A language by the platform's language number, as the preference store and content keep it. Only the
/// languages the game knows have names; any other number is still a valid value.
public enum Language
{
    English = 10,
    Portuguese = 28,
    Russian = 30,
    Unknown = 42,
}
