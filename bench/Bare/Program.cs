// Prints one fixed word to the console and then exits.
System.Console.WriteLine("bare");
