namespace Core.Level;

/// <summary>One thing wrong with a level file: the file, where in it (platform and field) and what is wrong.</summary>
public sealed record LevelProblem(string File, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}

/// <summary>A level that cannot be played; the message names the file, the platform and the field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(IReadOnlyList<LevelProblem> problems)
        : base(problems.Count == 0 ? "Level data is invalid." : string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<LevelProblem> Problems { get; }
}
