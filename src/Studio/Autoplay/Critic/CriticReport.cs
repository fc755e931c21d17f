/*
 * Turns one list of platform critiques into three outputs: summary lines, an indented JSON
 * document and an SVG bar chart. Each is built from the list alone and returned as text, with no
 * state kept between calls, so they can be asked for in any order. The JSON and the chart both
 * group platforms by file name and level number together, and both count a platform that nothing
 * won as 0 in a level's total. PlotPathFor derives a chart path from the report's, while Json
 * records whatever plot name its caller hands it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loopcatch.Studio.Autoplay.Critic;

/// <summary>The critic's findings over a folder of levels: the summary lines, the JSON report and the plot of
/// difficulty by level.</summary>
public static class CriticReport
{
    /// <summary>"4.1": level 4, its first fighting platform.</summary>
    public static string Id(PlatformCritique c) => $"{c.LevelNumber}.{c.Platform + 1}";

    /// <summary>A level's difficulty: the sum of its platforms' (a platform nothing won adds nothing).</summary>
    public static double LevelDifficulty(IEnumerable<PlatformCritique> platforms) => Math.Round(platforms.Sum(p => p.Difficulty ?? 0), 2);

    /// <summary>
    /// Runs lazily: the counts are worked out while the caller enumerates, and again on a second
    /// enumeration.
    /// </summary>
    public static IEnumerable<string> Summary(IReadOnlyList<PlatformCritique> critiques, double seconds)
    {
        var levels = critiques.Select(c => c.FileName).Distinct().Count();
        // One game for each platform plus one for each way that was played: a platform whose plans
        // had 2 and 1 played ways adds 4.
        var games = critiques.Sum(c => 1 + c.Plans.Sum(p => p.Ways.Count(w => w.Played)));
        yield return Inv($"critic: {critiques.Count} fighting platform{(critiques.Count == 1 ? "" : "s")} of {levels} level{(levels == 1 ? "" : "s")}, {games} games, {seconds:0.0} s");
        foreach (var kind in Enum.GetValues<TemptingPlanKind>())
        {
            // A kind counts as played on a platform when at least one of its ways was played; one
            // tried with no way played counts as undrawable instead, and one never tried is in
            // neither number.
            var played = critiques.Where(c => c.Plans.Any(p => p.Kind == kind && p.Ways.Any(w => w.Played))).ToList();
            var undrawable = critiques.Count(c => c.Plans.Any(p => p.Kind == kind && p.Tried && !p.Ways.Any(w => w.Played)));
            // First cannot fail here, because the played filter has already found a plan of this
            // kind on each of these platforms.
            var won = played.Where(c => c.Plans.First(p => p.Kind == kind).Won).Select(Id).ToList();
            yield return $"  {TemptingPlans.Name(kind)} won on {won.Count} of {played.Count} platform{(played.Count == 1 ? "" : "s")} played"
                + (undrawable > 0 ? $" ({undrawable} more where it cannot be drawn)" : "")
                + (won.Count > 0 ? ": " + string.Join(" ", won) : "");
        }
        // The -1 is only a sort key: it puts the platforms without a slack ahead of those with 0
        // or more, and their label comes from the null key itself.
        var slack = critiques.GroupBy(c => c.Slack).OrderBy(g => g.Key ?? -1)
            .Select(g => $"{(g.Key is { } s ? s.ToString(CultureInfo.InvariantCulture) : "none (nothing won)")} on {g.Count()}");
        yield return "  slack: " + string.Join(", ", slack);
        var troubled = critiques.Where(c => c.Exceptions > 0 || c.SawOtherwise > 0).Select(Id).ToList();
        if (troubled.Count > 0)
            yield return $"  NOT TO BE TRUSTED on {string.Join(" ", troubled)}: errors in the game loop, or the platform looked different from game to game";
        // Each lesson is paired with its critique, since the failure text needs the file and
        // platform that the lesson is listed under.
        var lessons = critiques.SelectMany(c => c.Lessons.Select(l => (c, l))).ToList();
        var failing = lessons.Where(x => !x.l.Holds).ToList();
        yield return lessons.Count == 0
            ? "  lessons: none declared"
            : failing.Count == 0
                ? $"  lessons: {lessons.Count} declared, all hold"
                : $"  lessons: {failing.Count} of {lessons.Count} do NOT hold: "
                  + string.Join("; ", failing.Select(x => $"{x.c.FileName} platform {x.c.Number}: {x.l.MustLose}"));
        yield return ParSummary(critiques);
    }

    /// <summary>
    /// Platforms without a declared par are left out of the reached and unreached counts and are
    /// only mentioned at the end of the line.
    /// </summary>
    private static string ParSummary(IReadOnlyList<PlatformCritique> critiques)
    {
        var declared = critiques.Where(c => c.DeclaredPar is not null).ToList();
        var missing = critiques.Count - declared.Count;
        var unreached = declared.Where(c => !c.ParHolds).ToList();
        // Counts pars that hold but could be lower, such as par 3 where 2 ropes won. A null
        // FewestRopes makes the comparison false, so a platform nothing won is not counted.
        var high = declared.Count(c => c.ParHolds && c.FewestRopes < c.DeclaredPar);
        var line = declared.Count == 0
            ? "  par: none declared"
            : unreached.Count == 0
                ? $"  par: {declared.Count} declared, all reached"
                : $"  par: {unreached.Count} of {declared.Count} CANNOT BE REACHED: "
                  + string.Join("; ", unreached.Select(c => $"{c.FileName} platform {c.Number}: par {c.DeclaredPar}, fewest {(c.FewestRopes is { } f ? f.ToString(CultureInfo.InvariantCulture) : "none (nothing won)")}"));
        if (high > 0) line += $"; {high} above the fewest that won";
        if (missing > 0) line += $"; {missing} platform{(missing == 1 ? "" : "s")} without one (rated against the allowance; --write-par writes the fewest)";
        return line;
    }

    /// <summary>The plot's path: beside the report, with its extension.</summary>
    public static string PlotPathFor(string reportPath)
    {
        // "out/report.json" gives "out/report.svg". A report already named "report.svg" would come
        // out unchanged and the two would share a path, so it gets "report.svg.svg".
        var plot = Path.ChangeExtension(reportPath, ".svg");
        return plot == reportPath ? reportPath + ".svg" : plot;
    }

    public static string Json(IReadOnlyList<PlatformCritique> critiques, string plotFile)
    {
        var platforms = new JsonArray();
        foreach (var c in critiques)
        {
            // A JsonNode can have only one parent, so each platform needs arrays of its own;
            // adding the same one twice would throw.
            var plans = new JsonArray();
            foreach (var p in c.Plans)
            {
                var ways = new JsonArray();
                foreach (var w in p.Ways)
                    ways.Add(new JsonObject { ["label"] = w.Label, ["played"] = w.Played, ["won"] = w.Won, ["ropes"] = w.Ropes, ["why"] = w.Why });
                plans.Add(new JsonObject
                {
                    ["plan"] = p.Name,
                    ["tried"] = p.Tried,
                    ["won"] = p.Won,
                    ["notApplicable"] = p.NotApplicable,
                    ["ways"] = ways,
                });
            }
            var lessons = new JsonArray();
            foreach (var l in c.Lessons)
                lessons.Add(new JsonObject { ["mustLose"] = l.MustLose, ["because"] = l.Because, ["holds"] = l.Holds, ["finding"] = l.Finding });
            // A missing slack, difficulty or fewest ropes is written as null, so its key is still
            // present for readers.
            platforms.Add(new JsonObject
            {
                ["file"] = c.FileName,
                ["level"] = c.LevelNumber,
                ["platform"] = c.Number.ToString(),
                ["id"] = Id(c),
                ["allowance"] = c.Allowance,
                ["plannerWon"] = c.PlannerWon,
                ["plannerRopes"] = c.PlannerRopes,
                ["plannerWhyLost"] = c.PlannerWhyLost,
                ["plans"] = plans,
                ["fewestRopes"] = c.FewestRopes,
                ["slack"] = c.Slack,
                ["difficulty"] = c.Difficulty,
                ["lessons"] = lessons,
                ["par"] = c.DeclaredPar,
                ["parHolds"] = c.ParHolds,
                ["exceptions"] = c.Exceptions,
                ["sawOtherwise"] = c.SawOtherwise,
            });
        }
        var levels = new JsonArray();
        // Groups keep the order in which their first platform appears in the list, unlike the
        // chart, which sorts by level number.
        foreach (var g in critiques.GroupBy(c => (c.FileName, c.LevelNumber)))
            levels.Add(new JsonObject
            {
                ["file"] = g.Key.FileName,
                ["level"] = g.Key.LevelNumber,
                ["platforms"] = g.Count(),
                ["difficulty"] = LevelDifficulty(g),
            });
        var root = new JsonObject
        {
            ["platforms"] = platforms,
            ["levels"] = levels,
            ["lessonsHold"] = critiques.All(c => c.LessonsHold),
            ["parsHold"] = critiques.All(c => c.ParHolds),
            ["plot"] = plotFile,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Pixels. The margins leave a plot area of 880 by 330, its top edge at y 50 and its base line
    /// at y 380.
    /// </summary>
    private const int Width = 960, Height = 440, Left = 60, Right = 20, Top = 50, Bottom = 60;
    private static readonly string[] Colours = ["#3b6fb6", "#e08a2c", "#3f9e4d", "#c23b3b", "#7d58a8"];

    /// <summary>Difficulty by level, a bar per level stacked by platform (First at the bottom).</summary>
    public static string Svg(IReadOnlyList<PlatformCritique> critiques)
    {
        var levels = critiques.GroupBy(c => (c.FileName, c.LevelNumber)).OrderBy(g => g.Key.LevelNumber).ToList();
        // The scale's top is a multiple of 5 and at least 10: a highest level of 12.4 gives 15.
        // DefaultIfEmpty keeps Max from throwing when there are no levels.
        var top = Math.Max(10.0, Math.Ceiling(levels.Select(LevelDifficulty).DefaultIfEmpty(0).Max() / 5.0) * 5.0);
        double plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // SVG's y grows downwards, so larger values get smaller results: with a top of 10, 0 lands
        // at 380, 5 at 215 and 10 at 50.
        double Y(double v) => Top + plotH - v / top * plotH;
        var svg = new StringBuilder();
        svg.Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"DejaVu Sans, Verdana, sans-serif\" font-size=\"12\">\n"));
        svg.Append(Inv($"<rect width=\"{Width}\" height=\"{Height}\" fill=\"white\"/>\n"));
        svg.Append(Inv($"<text x=\"{Width / 2}\" y=\"24\" text-anchor=\"middle\" font-size=\"15\" font-weight=\"bold\">Difficulty by level (sum of its platforms', each 0 to 10)</text>\n"));
        for (var v = 0.0; v <= top + 1e-9; v += 5)
        {
            svg.Append(Inv($"<line x1=\"{Left}\" y1=\"{Y(v):F1}\" x2=\"{Left + plotW}\" y2=\"{Y(v):F1}\" stroke=\"#ddd\"/>\n"));
            svg.Append(Inv($"<text x=\"{Left - 6}\" y=\"{Y(v) + 4:F1}\" text-anchor=\"end\">{v:0}</text>\n"));
        }
        // Each level gets an equal share of the width and its bar fills 70% of it: 8 levels give
        // slots of 110 and bars of 77, with 16.5 free on either side.
        var slot = levels.Count == 0 ? plotW : plotW / levels.Count;
        var bar = slot * 0.7;
        for (var i = 0; i < levels.Count; i++)
        {
            var x = Left + i * slot + (slot - bar) / 2;
            // Height already stacked in this bar; each platform's rectangle starts where the one
            // before ended.
            var sum = 0.0;
            foreach (var p in levels[i].OrderBy(p => p.Platform))
            {
                // A platform nothing won gets a rectangle of no height, which leaves the stack
                // unchanged.
                var d = p.Difficulty ?? 0;
                // This string is formatted before Inv sees it, so its numbers name the invariant
                // culture themselves.
                var title = Escape($"{Id(p)} {p.Number}: difficulty {(p.Difficulty is { } pd ? pd.ToString("0.0", CultureInfo.InvariantCulture) : "none, nothing won")}, slack {(p.Slack?.ToString(CultureInfo.InvariantCulture) ?? "-")}");
                // A rectangle's y is its upper edge, hence Y(sum + d). With a top of 10,
                // difficulties 4 and 3 give y 248 with height 132, then y 149 with height 99.
                // Colours repeat from the sixth platform on.
                svg.Append(Inv($"<rect x=\"{x:F1}\" y=\"{Y(sum + d):F1}\" width=\"{bar:F1}\" height=\"{Y(sum) - Y(sum + d):F1}\" fill=\"{Colours[p.Platform % Colours.Length]}\" stroke=\"white\" stroke-width=\"0.5\"><title>{title}</title></rect>\n"));
                sum += d;
            }
            svg.Append(Inv($"<text x=\"{x + bar / 2:F1}\" y=\"{Y(sum) - 4:F1}\" text-anchor=\"middle\" font-size=\"10\">{sum:0.0}</text>\n"));
            svg.Append(Inv($"<text x=\"{x + bar / 2:F1}\" y=\"{Top + plotH + 16:F1}\" text-anchor=\"middle\">{levels[i].Key.LevelNumber}</text>\n"));
        }
        // Drawn after the grid and bars, because SVG paints in document order and the frame should
        // lie over them.
        svg.Append(Inv($"<rect x=\"{Left}\" y=\"{Top}\" width=\"{plotW}\" height=\"{plotH}\" fill=\"none\" stroke=\"black\"/>\n"));
        svg.Append(Inv($"<text x=\"{Left + plotW / 2}\" y=\"{Height - 30}\" text-anchor=\"middle\">level</text>\n"));
        // The legend lists every colour, however many platforms the levels have.
        for (var k = 0; k < Colours.Length; k++)
        {
            var lx = Left + k * 110;
            svg.Append(Inv($"<rect x=\"{lx}\" y=\"{Height - 20}\" width=\"12\" height=\"12\" fill=\"{Colours[k]}\"/><text x=\"{lx + 16}\" y=\"{Height - 10}\">platform {k + 1}</text>\n"));
        }
        // Moves to the middle of the plot's height, then turns the text a quarter so that it reads
        // upwards.
        svg.Append(Inv($"<text transform=\"translate(18,{Top + plotH / 2}) rotate(-90)\" text-anchor=\"middle\">difficulty</text>\n"));
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// The ampersand has to go first: replaced later, it would turn the "&amp;lt;" made from "&lt;"
    /// into "&amp;amp;lt;".
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen. Under a
    /// culture with decimal commas a coordinate would otherwise come out as "12,5", which breaks
    /// the SVG.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
