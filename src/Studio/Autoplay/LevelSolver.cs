using Core.DISimple;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Analytics;
using Loopcatch.App;
using Loopcatch.Engine.Hosting;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Loopcatch.Studio.Autoplay;

/// <summary>How the built-in player did on one level, played once from a fresh start.</summary>
public sealed record LevelSolveResult(string FileName, int LevelNumber, bool Won, int RopesUsed, int RopeAllowance,
    double SecondsToWin, int Exceptions, int UnplannedPlatforms, string? WhyLost)
{
    /// <summary>Where every physical body stood when the level ended, as a digest: two plays alike agree on it exactly.</summary>
    public string Poses { get; init; } = "";

    /// <summary>The stars the game gave the win (0 when not won), against the level's par.</summary>
    public int Stars { get; init; }

    /// <summary>The level's par as the game rated it: its platforms' together.</summary>
    public int Par { get; init; }

    /// <summary>One line for the console.</summary>
    public string Line
    {
        get
        {
            var ropes = $"{RopesUsed} of {RopeAllowance} rope{(RopeAllowance == 1 ? "" : "s")}";
            var head = Won
                ? $"{FileName}: level {LevelNumber}: won at the first try, {ropes}, {Stars} star{(Stars == 1 ? "" : "s")} (par {Par}), {SecondsToWin:0.0} s to win"
                : $"{FileName}: level {LevelNumber}: NOT WON at the first try ({WhyLost}), {ropes}";
            if (UnplannedPlatforms > 0) head += $"; no safe plan on {UnplannedPlatforms} platform{(UnplannedPlatforms == 1 ? "" : "s")}";
            if (Exceptions > 0) head += $"; {Exceptions} error{(Exceptions == 1 ? "" : "s")} in the game loop";
            return head;
        }
    }
}

/// <summary>
/// Proves levels winnable: each valid level of a folder is played by the built-in player, headless, as the only level
/// of a freshly started game, through the same pointer a person uses. The level check itself is
/// <see cref="LevelValidator"/>'s, the same one the game runs at start-up; a level editor checks a level it holds the
/// same way, with <see cref="LevelFileReader"/> (or the validator) and then <see cref="SolveOne"/>.
/// </summary>
public static class LevelSolver
{
    /// <summary>Game time a level may take before it counts as not won: far longer than any level needs.</summary>
    public const float MaxSecondsPerLevel = 300f;

    public static IReadOnlyList<LevelSolveResult> Solve(LevelValidationReport levels, int seed = 0)
    {
        var results = new List<LevelSolveResult>();
        foreach (var file in levels.Files)
            if (file.IsValid) results.Add(SolveOne(file.Definition!, seed));
        return results;
    }

    /// <summary>Plays <paramref name="level"/> once with the built-in player; nothing of one level's run reaches the next.
    /// It empties the process's service registry, event hub and delayed calls before and after, so it is not for use
    /// beside a game running in the same process.</summary>
    public static LevelSolveResult SolveOne(LevelDefinition level, int seed = 0) =>
        // A registry, hub, delayed calls and an in-memory store of its own, as in a new process; the caller's stay as they were.
        GameStatics.RunFresh(() => Play(level, seed, null, null));

    /// <summary>As <see cref="SolveOne"/>, with each platform planned by <paramref name="planner"/>; <paramref name="watch"/>
    /// sees the player before play starts. Runs side by side with other such games: each has statics of its own.</summary>
    internal static LevelSolveResult PlayWith(LevelDefinition level, AutoPlayer.Planner planner, Action<AutoPlayer>? watch, int seed = 0) =>
        GameStatics.RunFresh(() => Play(level, seed, planner, watch));

    private static LevelSolveResult Play(LevelDefinition level, int seed, AutoPlayer.Planner? planner, Action<AutoPlayer>? watch)
    {
        // Solving sends no analytics anywhere, whatever the environment says.
        ServiceLocator.Register<IAnalyticsEventClient>(new NullEventClient());
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var resources = LevelBuilder.ResourcesOf(level);
        var session = new GameSession(host.Scene, new GameOptions { Headless = true, Autoplay = true, Levels = 1 }, resources: resources);
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap, seed, planner);
        watch?.Invoke(player);
        string? whyLost = null;
        session.Recorder.Recorded += entry => { if (!entry.Won) whyLost = WhyLost(session.Bootstrap.LevelController); };
        var maxFrames = (int)(MaxSecondsPerLevel / host.FrameSeconds);
        try
        {
            while (session.Results.Count == 0 && session.Frames < maxFrames)
                session.Frame(() => { player.BeforeFrame(); host.Step(); });
        }
        finally
        {
            session.Quit();
        }
        var result = session.Results.FirstOrDefault();
        var allowance = level.FightingPlatforms.Sum(p => p.CountRope);
        return new LevelSolveResult(level.FileName, level.LevelNumber, result?.Won ?? false, player.LassosAtReady.Sum(), allowance,
            result?.SimSeconds ?? 0, session.Exceptions, player.UnplannedPlatforms,
            result is null ? $"no result within {MaxSecondsPerLevel:0} s of game time" : whyLost)
        { Poses = result?.Poses ?? "", Stars = result?.Stars ?? 0, Par = result?.Par ?? 0 };
    }

    /// <summary>Which platform was lost and who was at fault, with where each stood at the end (platform frame, as
    /// the level file places things).</summary>
    private static string WhyLost(LevelController? controller)
    {
        if (controller?.CurrentHumans is not { } humans) return "lost";
        var origin = PlatformSight.PlatformCentre(controller);
        var alive = humans.Where(h => h.Typer == TyperHuman.Enemy && !h.IsDeat).ToList();
        var dead = humans.Where(h => h.Typer == TyperHuman.Hostage && h.IsDeat).ToList();
        var platform = (NumberPlatform)controller.CurrentPlatformIndex;
        var parts = new List<string>();
        if (alive.Count > 0) parts.Add($"{alive.Count} enem{(alive.Count == 1 ? "y" : "ies")} alive {At(alive, origin)}");
        if (dead.Count > 0) parts.Add($"{dead.Count} hostage{(dead.Count == 1 ? "" : "s")} dead {At(dead, origin)}");
        return $"platform {platform}: {(parts.Count == 0 ? "lost" : string.Join(", ", parts))}";
    }

    private static string At(List<IHuman> humans, System.Numerics.Vector2 origin) =>
        "at " + string.Join(" ", humans.Select(h =>
        {
            var p = h.GetTransform().Position;
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", p.X - origin.X, p.Z - origin.Y);
        }));
}
