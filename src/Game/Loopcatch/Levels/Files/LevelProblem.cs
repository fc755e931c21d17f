namespace Loopcatch.Levels.Files;

/// <summary>One thing wrong with a level file: the file, where in it (platform and field) and what is wrong.</summary>
public sealed record LevelProblem(string File, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}

/// <summary>Levels that cannot be played; the message names each file, platform and field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(IReadOnlyList<LevelProblem> problems, IReadOnlyList<string>? folderProblems = null)
        : base(Describe(problems, folderProblems ?? []))
    {
        Problems = problems;
        FolderProblems = folderProblems ?? [];
    }

    public IReadOnlyList<LevelProblem> Problems { get; }
    public IReadOnlyList<string> FolderProblems { get; }

    private static string Describe(IReadOnlyList<LevelProblem> problems, IReadOnlyList<string> folder)
    {
        var lines = folder.Concat(problems.Select(p => p.ToString())).ToList();
        return lines.Count == 0 ? "Level data is invalid." : string.Join(Environment.NewLine, lines);
    }
}
