using System.Reflection;

// Each suite is a static class named ...Bench with a static Run(); name suites to run some, none to run all.
var suites = typeof(Fallow.Bench.PhysicsBench).Assembly.GetTypes()
    .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench") && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is not null)
    .OrderBy(t => t.Name)
    .ToList();
var chosen = args.Length == 0 ? suites : suites.Where(t => args.Any(a => t.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0) Console.WriteLine($"No suite matches; suites: {string.Join(", ", suites.Select(t => t.Name))}");
foreach (var t in chosen) t.GetMethod("Run", Type.EmptyTypes)!.Invoke(null, null);
