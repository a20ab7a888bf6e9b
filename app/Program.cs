Console.Error.WriteLine("The game window is not built yet.");
return 1;
