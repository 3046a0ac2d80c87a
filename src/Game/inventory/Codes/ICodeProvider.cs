namespace Fallow.Game;

/// The code a code lock expects.
public interface ICodeProvider
{
    string Code { get; }
}

/// A text that fills one format argument of an item's description.
public interface IDescriptionStringProvider
{
    string Value { get; }
}
