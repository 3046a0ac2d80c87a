using Fallow.Tools.DataPack;

// Packs the item database source into the SQLite file the game ships: dotnet Fallow.DataPack.dll SOURCE.sql OUT.db
// The build runs it; a faulty statement is reported as "SOURCE(line,column): error ..." and fails the build.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Fallow.DataPack SOURCE.sql OUT.db");
    return 2;
}
var fault = DataPacker.PackFile(args[0], args[1]);
if (fault is null) return 0;
Console.Error.WriteLine(fault);
return 1;
