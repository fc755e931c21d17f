using System.Globalization;

namespace Loopcatch.Robustness;

/// <summary>
/// The robustness harness: starts the built game as a process, again and again, under faults and hostile input.
/// <code>
/// dotnet run --project tools/Robustness -c Release -- TEST [--count N] [--seed S] [--jobs J] [--game DLL] [--work DIR]
/// </code>
/// TEST is kill, store-fuzz, level-fuzz, soak, monkey, disk, replay-fuzz, own-files, locks, near-miss, or short (all of
/// them in their short form, as CI runs them). A failing case prints its seed and what reproduces it (the input, the replay kept for it).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Loopcatch.Robustness kill|store-fuzz|level-fuzz|soak|monkey|disk|replay-fuzz|own-files|locks|near-miss|short [--count N] [--seed S] [--jobs J] [--game DLL] [--work DIR]");
            return args.Length == 0 ? 2 : 0;
        }
        var options = Options.Parse(args.Skip(1).ToArray(), out var problem);
        if (options is null)
        {
            Console.Error.WriteLine("robustness: " + problem);
            return 2;
        }
        if (!File.Exists(options.Game))
        {
            Console.Error.WriteLine($"robustness: the built game {options.Game} is not there; build it first (dotnet build src/Loopcatch -c Release).");
            return 2;
        }
        Directory.CreateDirectory(options.Work);
        var game = new GameProcess(options.Game);
        return args[0] switch
        {
            "kill" => KillTest.Run(game, options.With(count: 500)),
            "store-fuzz" => StoreFuzz.Run(game, options.With(count: 10_000)),
            "level-fuzz" => LevelFuzz.Run(game, options.With(count: 2_000)),
            "soak" => Soak.Run(game, options.With(count: 1_000)),
            "monkey" => Monkey.Run(game, options.With(count: 2_000)),
            "disk" => DiskFaults.Run(game, options),
            "replay-fuzz" => ReplayFuzz.Run(game, options.With(count: 2_000)),
            "own-files" => OwnFiles.Run(game, options),
            "locks" => LockFaults.Run(game, options.With(count: 1)),
            "near-miss" => StoreFuzz.RunNearMiss(game, options.With(count: 600)),
            "short" => Short(game, options),
            _ => Unknown(args[0]),
        };
    }

    /// <summary>Level files shipped beside the game (its built copy for tools), 30 if the folder is not there.</summary>
    private static int ShippedLevels(GameProcess game)
    {
        var folder = Path.Combine(Path.GetDirectoryName(game.GameDll)!, "Content", "Levels");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "level*.json").Length : 30;
    }

    /// <summary>Every test in the short form CI runs: a few minutes in all.</summary>
    private static int Short(GameProcess game, Options options)
    {
        var failed = 0;
        failed += KillTest.Run(game, options.With(count: 12));
        failed += StoreFuzz.Run(game, options.With(count: 150));
        failed += LevelFuzz.Run(game, options.With(count: 60));
        // The baseline after every shipped level has been played once: a level's scenery is made with its first copy,
        // and a bigger level raises the working set the first time it is played.
        var shipped = ShippedLevels(game);
        failed += Soak.Run(game, options.With(count: shipped + 30, baseline: shipped + 1));
        failed += Monkey.Run(game, options.With(count: 60));
        failed += DiskFaults.Run(game, options);
        failed += ReplayFuzz.Run(game, options.With(count: 150));
        failed += OwnFiles.Run(game, options);
        failed += LockFaults.Run(game, options.With(count: 1));
        failed += StoreFuzz.RunNearMiss(game, options.With(count: 60));
        return failed == 0 ? 0 : 1;
    }

    private static int Unknown(string test)
    {
        Console.Error.WriteLine($"robustness: no test named '{test}'");
        return 2;
    }
}

public sealed record Options(int? Count, int Seed, int Jobs, string Game, string Work, int? Baseline)
{
    /// <summary>The options with the test's own default count when none was given.</summary>
    public Options With(int count, int? baseline = null) => this with { Count = Count ?? count, Baseline = Baseline ?? baseline };

    public int N => Count ?? 1;

    public static Options? Parse(string[] args, out string problem)
    {
        problem = "";
        int? count = null, baseline = null;
        var seed = 1;
        var jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var game = Path.Combine("src", "Loopcatch", "bin", "Release", "net10.0", "Loopcatch.dll");
        var work = Path.Combine(Path.GetTempPath(), "loopcatch-robustness");
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : "";
            int Int(string name)
            {
                var v = Next();
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
                throw new FormatException($"{name} needs a whole number, not '{v}'");
            }
            try
            {
                switch (args[i])
                {
                    case "--count": count = Int("--count"); break;
                    case "--seed": seed = Int("--seed"); break;
                    case "--jobs": jobs = Math.Max(1, Int("--jobs")); break;
                    case "--baseline": baseline = Int("--baseline"); break;
                    case "--game": game = Next(); break;
                    case "--work": work = Next(); break;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
            catch (FormatException e)
            {
                problem = e.Message;
                return null;
            }
        }
        return new Options(count, seed, jobs, Path.GetFullPath(game), Path.GetFullPath(work), baseline);
    }
}
