/*
 * Fixes the element type of DatabaseSet to string, adding no members.
 */
namespace Fallow.Game;

public class StringDatabaseSet : DatabaseSet<string> { }
