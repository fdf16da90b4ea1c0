Console.WriteLine("Tumblers");
