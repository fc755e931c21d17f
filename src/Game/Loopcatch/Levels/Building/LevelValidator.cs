using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Loopcatch.Levels.Building;

/// <summary>The outcome for one level file.</summary>
public sealed class LevelFileResult
{
    public required string FileName { get; init; }
    /// <summary>The file as read, when it holds no problem.</summary>
    public LevelDefinition? Definition { get; init; }
    public required IReadOnlyList<LevelProblem> Problems { get; init; }
    public bool IsValid => Problems.Count == 0 && Definition is not null;

    // The template the check built, kept for the first set of resources made from this report.
    private LevelData? _template;

    internal LevelFileResult WithTemplate(LevelData? template)
    {
        _template = template;
        return this;
    }

    /// <summary>The checked template, once; later callers build their own.</summary>
    internal LevelData? TakeTemplate() => Interlocked.Exchange(ref _template, null);

    /// <summary>One line for the console: what the level holds, or every problem.</summary>
    public string Line => IsValid
        ? $"{FileName}: level {Definition!.LevelNumber}, {Definition.FightingPlatforms.Count()} fighting platform{(Definition.FightingPlatforms.Count() == 1 ? "" : "s")}, {Definition.FightingPlatforms.Sum(p => p.CountRope)} lassos, ok"
        : $"{FileName}: INVALID: {string.Join("; ", Problems.Select(p => p.Where.Length == 0 ? p.Message : $"{p.Where}: {p.Message}"))}";
}

/// <summary>The outcome for a folder of level files.</summary>
public sealed class LevelValidationReport
{
    public required string Directory { get; init; }
    /// <summary>Per file, in file-name order.</summary>
    public required IReadOnlyList<LevelFileResult> Files { get; init; }
    /// <summary>Problems of the folder itself (missing, empty).</summary>
    public required IReadOnlyList<string> FolderProblems { get; init; }
    /// <summary>Hash of every level file's name and bytes as read: a replay runs only against the same levels.</summary>
    public string ContentHash { get; init; } = "";

    // The player template the check built, kept like the levels' (see LevelFileResult).
    private PlayerData? _player;

    internal LevelValidationReport WithPlayer(PlayerData? player)
    {
        _player = player;
        return this;
    }

    internal PlayerData? TakePlayer() => Interlocked.Exchange(ref _player, null);

    public int ValidCount => Files.Count(f => f.IsValid);
    public bool AllValid => FolderProblems.Count == 0 && Files.All(f => f.IsValid);

    /// <summary>Every problem, one per line, each naming its file (or the folder).</summary>
    public IEnumerable<string> ProblemLines => FolderProblems.Concat(Files.SelectMany(f => f.Problems.Select(p => p.ToString())));

    /// <summary>"N levels valid", followed by how many are not when some are not.</summary>
    public string SummaryLine
    {
        get
        {
            var invalid = Files.Count - ValidCount;
            var head = $"{ValidCount} level{(ValidCount == 1 ? "" : "s")} valid";
            return invalid == 0 && FolderProblems.Count == 0 ? head : $"{head}, {invalid} invalid{(FolderProblems.Count > 0 ? ", " + string.Join("; ", FolderProblems) : "")}";
        }
    }

    /// <summary>The console output of a check: one line per level, then <see cref="SummaryLine"/>.</summary>
    public IEnumerable<string> Lines => FolderProblems.Concat(Files.Select(f => f.Line)).Append(SummaryLine);
}

/// <summary>
/// Checks every level file of a folder: each file's own values (<see cref="LevelFileReader"/>), the level numbers
/// across files (1 … n, each once), and the level built from each file (<see cref="LevelTemplateChecks"/>).
/// The game runs it before it starts and refuses to start on a bad level.
/// </summary>
public static class LevelValidator
{
    /// <summary>The copy of the shipped level files that a build puts beside the executable, for the tools and tests that
    /// work on the files themselves; the game reads <see cref="BuiltInLevels"/>, and a published game has no copy.</summary>
    public static string DefaultLevelsDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>Checks the shipped levels (<see cref="BuiltInLevels"/>) when <paramref name="directory"/> is null, else
    /// the level files of that folder.</summary>
    public static LevelValidationReport ValidateDirectory(string? directory = null) => Check(directory, buildTemplates: true);

    /// <summary>As <see cref="ValidateDirectory"/> but without building the level templates: each file read and
    /// checked on its own, the numbering across files and the player template. The game's start checks this much
    /// before its first frame and builds and checks each level's template when it is first needed or on a worker
    /// (<see cref="LevelBuilder.LoadResourcesOnDemand"/>); a template that fails stops the run then.</summary>
    public static LevelValidationReport ReadDirectory(string? directory = null) => Check(directory, buildTemplates: false);

    private static LevelValidationReport Check(string? directory, bool buildTemplates)
    {
        var folderProblems = new List<string>();
        var results = new List<LevelFileResult>();
        // Each file by name, with its path in the folder; a null path is a built-in level.
        (string Name, string? Path)[] files = [];
        if (directory is null)
        {
            directory = BuiltInLevels.Where;
            files = BuiltInLevels.Names.Select(n => (n, (string?)null)).ToArray();
            if (files.Length == 0) folderProblems.Add($"{directory}: the game was built without its level files");
        }
        else if (!System.IO.Directory.Exists(directory))
            folderProblems.Add($"{directory}: no such folder of level files");
        else
        {
            try
            {
                // Hidden files (an editor's "._level01.json", a backup ".level01.json") are not levels.
                var paths = System.IO.Directory.GetFiles(directory, "*.json", SearchOption.TopDirectoryOnly)
                    .Where(f => !Path.GetFileName(f).StartsWith('.'))
                    .ToArray();
                Array.Sort(paths, StringComparer.Ordinal);
                files = paths.Select(f => (Path.GetFileName(f), (string?)f)).ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                folderProblems.Add($"{directory}: cannot list the folder: {e.Message}");
            }
            if (files.Length == 0 && folderProblems.Count == 0)
                folderProblems.Add($"{directory}: holds no level files (*.json)");
        }

        var numbers = new List<(string File, int Number)>();
        var perFile = new List<(string Name, LevelDefinition? Def, List<LevelProblem> Problems)>();
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var (name, path) in files)
        {
            var problems = new List<LevelProblem>();
            LevelDefinition? def = null;
            int? number = null;
            var text = path is null ? Decode(name, BuiltInLevels.Read(name), hash) : ReadText(path, name, problems, hash);
            if (text is not null) def = LevelFileReader.Read(name, text, problems, out number);
            if (number is { } n) numbers.Add((name, n));
            perFile.Add((name, def, problems));
        }

        StartupTrace.Mark("level files read");
        CheckNumbering(numbers, files.Length, perFile);

        foreach (var (name, def, problems) in perFile)
        {
            LevelData? template = null;
            if (buildTemplates && def is not null && problems.Count == 0)
                problems.AddRange(LevelTemplateChecks.CheckBuilt(def, out template));
            results.Add(new LevelFileResult { FileName = name, Definition = problems.Count == 0 ? def : null, Problems = problems }.WithTemplate(template));
        }
        StartupTrace.Mark(buildTemplates ? "level templates built and checked" : "level numbers checked");
        PlayerData? player = null;
        if (results.Count > 0)
        {
            var holder = new Core.Resourses.ResourceHolder { _player = PlayerTemplate.Build() };
            var playerProblems = LevelTemplateChecks.CheckPlayer(holder);
            folderProblems.AddRange(playerProblems);
            if (playerProblems.Count == 0) player = holder._player;
            else Loopcatch.Engine.EngineObject.Destroy(holder._player.SceneObject);
        }
        return new LevelValidationReport
        {
            Directory = directory,
            Files = results,
            FolderProblems = folderProblems,
            ContentHash = "sha256:" + Convert.ToHexStringLower(hash.GetHashAndReset()),
        }.WithPlayer(player);
    }

    /// <summary>Only a regular file (a link is followed to one) of at most the size cap is read: a FIFO or a device
    /// in the folder could hang the check or feed it without end.</summary>
    private static string? ReadText(string path, string name, List<LevelProblem> problems, System.Security.Cryptography.IncrementalHash hash)
    {
        var outcome = Loopcatch.Engine.Storage.RegularFile.TryReadAll(path, LevelFileReader.MaxFileBytes, out var bytes, out var problem);
        if (outcome != Loopcatch.Engine.Storage.ReadOutcome.Read)
        {
            problems.Add(new LevelProblem(name, "", outcome == Loopcatch.Engine.Storage.ReadOutcome.Missing ? "vanished while the folder was read" : problem));
            return null;
        }
        return Decode(name, bytes, hash);
    }

    private static string Decode(string name, byte[] bytes, System.Security.Cryptography.IncrementalHash hash)
    {
        // Name and length first, so that moving bytes from one file to the next changes the hash.
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"{name}\n{bytes.Length}\n"));
        hash.AppendData(bytes);
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        return System.Text.Encoding.UTF8.GetString(text);
    }

    /// <summary>Levels are chosen by number 1 … n (n files); a gap or a repeat would play the wrong level.</summary>
    private static void CheckNumbering(List<(string File, int Number)> numbers, int fileCount,
        List<(string Name, LevelDefinition? Def, List<LevelProblem> Problems)> perFile)
    {
        var firstByNumber = new Dictionary<int, string>();
        foreach (var (file, number) in numbers)
        {
            var problems = perFile.First(f => f.Name == file).Problems;
            if (firstByNumber.TryGetValue(number, out var other))
                problems.Add(new LevelProblem(file, "levelNumber", $"{number} is also the number of {other}; each level number is used once"));
            else
                firstByNumber[number] = file;
            if (number > fileCount)
                problems.Add(new LevelProblem(file, "levelNumber",
                    $"{number} leaves a gap: the folder holds {fileCount} level file{(fileCount == 1 ? "" : "s")}, so levels are numbered 1 to {fileCount}"));
        }
    }
}
