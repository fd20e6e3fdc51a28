// Writes one line to standard error and ends with exit code 0.
Console.Error.WriteLine("hello");
