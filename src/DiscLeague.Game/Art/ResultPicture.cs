namespace DiscLeague.Game.Art;

/// <summary>The five pictures an ended match can show, in the order the end panel keeps them.</summary>
public enum ResultPicture { YouWin, YouLose, Player1Wins, Player2Wins, Draw }
