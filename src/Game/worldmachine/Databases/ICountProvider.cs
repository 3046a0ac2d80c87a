/*
 * Exposes a count to callers that need not know the concrete type.
 */
namespace Fallow.Game;

public interface ICountProvider
{
    int Count { get; }
}
