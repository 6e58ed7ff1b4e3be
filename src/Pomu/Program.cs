System.Console.WriteLine("Pomu Nade");
