if (args.Length > 0 && args[0] == "navigation") { Fallow.Bench.NavigationBench.Run(); return; }
System.Console.WriteLine("bench: navigation");
