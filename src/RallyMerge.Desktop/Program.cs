Console.WriteLine("Rally & Merge");
