// Prints one line to standard error, as the game prints its first script line, and ends.
System.Console.Error.WriteLine("hello");
