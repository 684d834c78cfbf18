Console.WriteLine("DiscLeague");
