namespace Core.Gameplay;

/// <summary>A platform's place in a level's row: the fighting platforms in order, then the finish.
/// A fighting platform's value is also its list position and the index of its rope allowance.</summary>
public enum NumberPlatform
{
    First = 0,
    Second = 1,
    Third = 2,
    Fourth = 3,
    Fifth = 4,
    Finish = 5,
}
