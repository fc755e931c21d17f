using System.Globalization;
using Core.Gameplay;

namespace Loopcatch.Studio.Autoplay.Critic;

/// <summary>How one way of a tempting plan went: played in a game of its own, or why it could not be drawn.</summary>
public sealed record PlanPlay(string Label, bool Played, bool Won, int Ropes, string? Why)
{
    /// <summary>Where every body stood when the game ended, as a digest: the same play always ends alike.</summary>
    public string Poses { get; init; } = "";
}

/// <summary>A tempting plan on one platform: each way it was tried, or why it does not apply there.</summary>
public sealed record PlanResult(TemptingPlanKind Kind, string? NotApplicable, IReadOnlyList<PlanPlay> Ways)
{
    public string Name => TemptingPlans.Name(Kind);
    public bool Tried => NotApplicable is null && Ways.Count > 0;
    public bool Won => Ways.Any(w => w.Won);
}

/// <summary>A designer's lesson checked: the plan that must lose, why, and what play found.</summary>
public sealed record LessonResult(string MustLose, string Because, bool Holds, string Finding);

/// <summary>What the critic found on one fighting platform.</summary>
public sealed record PlatformCritique(string FileName, int LevelNumber, int Platform, NumberPlatform Number, int Allowance,
    bool PlannerWon, int PlannerRopes, string? PlannerWhyLost, IReadOnlyList<PlanResult> Plans, int? FewestRopes,
    IReadOnlyList<LessonResult> Lessons, int Exceptions)
{
    /// <summary>Ropes of the allowance a player can do without: the allowance less the fewest that won; null when nothing won.</summary>
    public int? Slack => FewestRopes is { } f ? Allowance - f : null;

    /// <summary>
    /// 0 … 10: ten times the share of the tempting plans tried here that lose, times the share of the allowance the
    /// cheapest win needs. 10 when every tempting plan loses and every rope is needed; 0 when a tempting plan wins with
    /// no trouble. Null when nothing won.
    /// </summary>
    public double? Difficulty
    {
        get
        {
            if (FewestRopes is not { } fewest || Allowance <= 0) return null;
            var tried = Plans.Count(p => p.Tried);
            var lost = Plans.Count(p => p.Tried && !p.Won);
            var share = tried == 0 ? 1.0 : (double)lost / tried;
            return Math.Round(10.0 * share * fewest / Allowance, 2);
        }
    }

    public bool LessonsHold => Lessons.All(l => l.Holds);

    /// <summary>The par the level file declares for the platform, or null when it declares none.</summary>
    public int? DeclaredPar { get; init; }

    /// <summary>False when a declared par was not reached: no play the critic tried won with that few ropes (or
    /// nothing won at all), so the stars it promises cannot be earned.</summary>
    public bool ParHolds => DeclaredPar is not { } par || FewestRopes is { } f && f <= par;

    /// <summary>Games in which the platform did not look as it did to the built-in player: their plans were made
    /// for another sight, so their verdicts are not to be trusted (fresh games of one level should all play alike).</summary>
    public int SawOtherwise { get; init; }

    /// <summary>The platform's line for the console, then one indented line per tempting way that won and per lesson.</summary>
    public IEnumerable<string> Lines()
    {
        var head = $"{FileName}: level {LevelNumber}, platform {Number}, {Allowance} rope{(Allowance == 1 ? "" : "s")}: ";
        head += PlannerWon ? $"planner won with {PlannerRopes}" : $"planner NOT WON ({PlannerWhyLost})";
        if (Plans.Count > 0)
            head += "; " + string.Join(", ", Plans.Select(p => $"{p.Name} {Verdict(p)}"));
        head += Slack is { } s ? $"; slack {s}" : "; nothing won";
        head += Difficulty is { } d ? Inv($", difficulty {d:0.0}") : "";
        head += DeclaredPar is { } declared ? $"; par {declared}" : "; no par";
        if (Exceptions > 0) head += $"; {Exceptions} error{(Exceptions == 1 ? "" : "s")} in the game loop";
        if (SawOtherwise > 0) head += $"; the platform looked different in {SawOtherwise} game{(SawOtherwise == 1 ? "" : "s")}";
        yield return head;
        foreach (var p in Plans)
            foreach (var w in p.Ways.Where(w => w.Won))
                yield return $"  {p.Name} won with {w.Ropes} rope{(w.Ropes == 1 ? "" : "s")}: {w.Label}";
        foreach (var l in Lessons)
            yield return $"  lesson {l.MustLose} must lose (\"{l.Because}\"): {(l.Holds ? "holds" : "DOES NOT HOLD")}: {l.Finding}";
        if (ParLine() is { } parLine) yield return parLine;
    }

    /// <summary>The declared par checked against the fewest ropes that won, when there is one to speak of.</summary>
    private string? ParLine()
    {
        if (DeclaredPar is not { } par) return null;
        var ropes = $"{par} rope{(par == 1 ? "" : "s")}";
        if (FewestRopes is not { } fewest) return $"  par {ropes}: CANNOT BE REACHED: nothing won here";
        if (fewest > par) return $"  par {ropes}: CANNOT BE REACHED: the fewest that won were {fewest}";
        return fewest < par ? $"  par {ropes}: holds, and {fewest} won: par is the fewest ropes that win, so it is too high" : null;
    }

    private static string Verdict(PlanResult p)
    {
        if (!p.Tried) return "-";
        var won = p.Ways.Count(w => w.Won);
        var played = p.Ways.Count(w => w.Played);
        if (won > 0) return p.Ways.Count == 1 ? "WON" : $"WON ({won} of {p.Ways.Count} ways)";
        return played == 0 ? "undrawable" : "lost";
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
