Console.WriteLine("server host");
