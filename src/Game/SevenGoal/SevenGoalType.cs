namespace MergeDefense.Game.SevenGoal;

/// <summary>The goal kinds of the seven-day event (the goal table's type column).</summary>
public static class SevenGoalType
{
    /// <summary>A completed advert started from an advert goal.</summary>
    public const int Ad = 1;
    /// <summary>A rise of the record unit level; counts on every day of the event.</summary>
    public const int MaxLevel = 2;
    /// <summary>A phone lottery sign-in.</summary>
    public const int WinPhoneSign = 3;
    /// <summary>A roulette spin.</summary>
    public const int Roulette = 4;
    /// <summary>Money collected from a red bag on the board.</summary>
    public const int DropRedPocket = 5;
}
