using Fallow.Tools.SaveKeys;

// Gives every keyed object in the scene files a save-key number: dotnet run --project tools/SaveKeys
//   --check        only report objects without a number and numbers used twice (exit code 1 when any)
//   --assets DIR   the assets folder (default: the nearest "assets" folder above the working folder)
bool check = args.Contains("--check");
string? assets = null;
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--assets") assets = args[i + 1];
assets ??= FindAssets(Directory.GetCurrentDirectory());
if (assets is null || !Directory.Exists(assets))
{
    Console.Error.WriteLine("No assets folder found; name one with --assets DIR");
    return 2;
}

var (changes, problems) = SaveKeyNumbering.Run(Path.GetFullPath(assets), write: !check);
foreach (var c in changes) Console.WriteLine(check ? $"{c.File}: {c.Place} has no save key" : $"{c.File}: {c.Place} gets save key {c.Number}");
foreach (var p in problems) Console.Error.WriteLine($"{p.File}: {p.Place}: {p.Message}");
if (changes.Count == 0 && problems.Count == 0) Console.WriteLine("Every keyed object has its own save key.");
return problems.Count > 0 || (check && changes.Count > 0) ? 1 : 0;

static string? FindAssets(string from)
{
    for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "Scenes"))) return Path.Combine(dir.FullName, "assets");
    return null;
}
