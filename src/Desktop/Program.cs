Console.WriteLine("game: nothing yet");
