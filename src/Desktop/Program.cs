System.Console.WriteLine("Fallow");
