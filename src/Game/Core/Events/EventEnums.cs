namespace Core.Events;

/// <summary>Which move the UI camera is asked to make.</summary>
public enum StatusCamer
{
    MoveAtShowUi = 0,
    MoveAtHideUi = 1,
}

/// <summary>Tutorial kinds; their completion flags are kept by the level progression.</summary>
public enum TypeTutor
{
    DragToDrawLasso = 0,
}
