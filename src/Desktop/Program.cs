System.Console.WriteLine("Ironshift");
