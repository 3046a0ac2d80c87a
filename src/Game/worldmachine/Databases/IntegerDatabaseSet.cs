/*
 * Fixes the element type of DatabaseSet to int, adding no members.
 */
namespace Fallow.Game;

public class IntegerDatabaseSet : DatabaseSet<int> { }
