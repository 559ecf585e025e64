System.Console.WriteLine("Durak");
