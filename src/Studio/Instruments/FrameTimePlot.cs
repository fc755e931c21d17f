/*
 * Turns a list of frame times in microseconds into one SVG string, with no file access and no
 * state kept between calls. Svg first derives the scales from the data and goals, then appends
 * elements back to front: grid, ticks, level boundaries, the two curves, goals, frame and legend.
 * Later elements cover earlier ones, so the order of the appends is the drawing order. Its local
 * functions X and Y do the mapping from data to pixels, and all numbers pass through Inv.
 */
using System.Globalization;
using System.Text;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// Frame time over a run as a self-contained SVG: frames along x, time on a log scale along y, per pixel column the
/// slowest frame (red) and the median frame (blue), dashed goal lines and a vertical line where each level ended.
/// </summary>
public static class FrameTimePlot
{
    /// <summary>
    /// Frame is a position on the same x scale as the indices of the frame times.
    /// </summary>
    public readonly record struct Boundary(int Frame, string Label);

    public readonly record struct Goal(double Us, string Label);

    /// <summary>
    /// The margins leave a plot of 986 by 440 pixels; the right one holds the goal labels and the
    /// legend.
    /// </summary>
    private const int Width = 1200;
    private const int Height = 560;
    private const int Left = 84;
    private const int Right = 130;
    private const int Top = 56;
    private const int Bottom = 64;

    public static string Svg(IReadOnlyList<double> frameUs, IReadOnlyList<Boundary> levelEnds, string title, IReadOnlyList<Goal> goals)
    {
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        // At least 1, so that X and the column arithmetic never divide by zero on an empty run.
        var n = Math.Max(1, frameUs.Count);
        var positive = frameUs.Where(v => v > 0).DefaultIfEmpty(1).ToArray();
        // Whole powers of ten bound the axis: a fastest frame of 37 µs gives 1 (10 µs), a slowest
        // value of 2000 µs gives 4 (10 ms). The bottom never goes below 1 µs.
        var decadeLo = (int)Math.Floor(Math.Log10(Math.Max(1, positive.Min())));
        var decadeHi = (int)Math.Ceiling(Math.Log10(Math.Max(positive.Max(), goals.Count > 0 ? goals.Max(g => g.Us) : 1)));
        // Y divides by the difference, which would be zero if every value were exactly 1 µs.
        if (decadeHi <= decadeLo) decadeHi = decadeLo + 1;

        double X(double frame) => Left + frame / n * plotW;
        // SVG y grows downwards, hence the 1 minus. Times below the lowest decade, zero included,
        // are drawn on the bottom edge.
        double Y(double us) => Top + plotH * (1 - (Math.Log10(Math.Max(us, Math.Pow(10, decadeLo))) - decadeLo) / (decadeHi - decadeLo));

        var svg = new StringBuilder();
        svg.Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"DejaVu Sans, Verdana, sans-serif\" font-size=\"12\">\n"));
        svg.Append(Inv($"<rect width=\"{Width}\" height=\"{Height}\" fill=\"white\"/>\n"));
        svg.Append(Inv($"<text x=\"{Width / 2}\" y=\"24\" text-anchor=\"middle\" font-size=\"15\" font-weight=\"bold\">{Escape(title)}</text>\n"));

        // Decades and their 2x, 5x steps.
        for (var d = decadeLo; d <= decadeHi; d++)
        {
            var v = Math.Pow(10, d);
            svg.Append(Inv($"<line x1=\"{Left}\" y1=\"{Y(v):F1}\" x2=\"{Left + plotW}\" y2=\"{Y(v):F1}\" stroke=\"#bbb\"/>\n"));
            svg.Append(Inv($"<text x=\"{Left - 6}\" y=\"{Y(v) + 4:F1}\" text-anchor=\"end\">{TimeLabel(v)}</text>\n"));
            // Steps above the last decade would fall outside the plot.
            if (d == decadeHi) break;
            foreach (var m in new[] { 2.0, 5.0 })
                svg.Append(Inv($"<line x1=\"{Left}\" y1=\"{Y(v * m):F1}\" x2=\"{Left + plotW}\" y2=\"{Y(v * m):F1}\" stroke=\"#eee\"/>\n"));
        }

        // Frame ticks at a round step.
        var step = RoundStep(n / 8.0);
        for (var f = 0; f <= n; f += step)
        {
            svg.Append(Inv($"<line x1=\"{X(f):F1}\" y1=\"{Top + plotH}\" x2=\"{X(f):F1}\" y2=\"{Top + plotH + 5}\" stroke=\"black\"/>\n"));
            svg.Append(Inv($"<text x=\"{X(f):F1}\" y=\"{Top + plotH + 19}\" text-anchor=\"middle\">{f}</text>\n"));
        }

        // Level boundaries, each span labelled with the level that ended at its right edge.
        var previous = 0;
        // Expects ascending frames, since each label is centred between the previous boundary and
        // this one.
        foreach (var b in levelEnds)
        {
            svg.Append(Inv($"<line x1=\"{X(b.Frame):F1}\" y1=\"{Top}\" x2=\"{X(b.Frame):F1}\" y2=\"{Top + plotH}\" stroke=\"#7a7\" stroke-width=\"1\"/>\n"));
            var mid = X((previous + b.Frame) / 2.0);
            svg.Append(Inv($"<text x=\"{mid:F1}\" y=\"{Top + 14}\" text-anchor=\"middle\" fill=\"#363\" font-size=\"11\">L{Escape(b.Label)}</text>\n"));
            previous = b.Frame;
        }

        // Per pixel column: slowest and median frame.
        var max = new StringBuilder();
        var median = new StringBuilder();
        var column = new List<double>();
        for (var px = 0; px < plotW; px++)
        {
            // Widened to long because px * n can overflow an int on runs of millions of frames.
            var from = (int)((long)px * n / plotW);
            // With fewer frames than columns the range would often be empty; taking at least one
            // frame repeats it across neighbouring columns and keeps the curve unbroken.
            var to = Math.Max(from + 1, (int)((long)(px + 1) * n / plotW));
            column.Clear();
            for (var i = from; i < to && i < frameUs.Count; i++) column.Add(frameUs[i]);
            if (column.Count == 0) continue;
            column.Sort();
            var x = Left + px + 0.5;
            max.Append(Inv($"{x:F1},{Y(column[^1]):F1} "));
            // For an even count this is the upper of the two middle values.
            median.Append(Inv($"{x:F1},{Y(column[column.Count / 2]):F1} "));
        }
        svg.Append(Inv($"<polyline fill=\"none\" stroke=\"#d33\" stroke-width=\"1\" points=\"{max}\"/>\n"));
        svg.Append(Inv($"<polyline fill=\"none\" stroke=\"#24c\" stroke-width=\"1.5\" points=\"{median}\"/>\n"));

        // Goals can raise the top of the axis but not lower its bottom.
        foreach (var g in goals)
        {
            svg.Append(Inv($"<line x1=\"{Left}\" y1=\"{Y(g.Us):F1}\" x2=\"{Left + plotW}\" y2=\"{Y(g.Us):F1}\" stroke=\"#e80\" stroke-width=\"1.5\" stroke-dasharray=\"6,4\"/>\n"));
            svg.Append(Inv($"<text x=\"{Left + plotW + 6}\" y=\"{Y(g.Us) + 4:F1}\" fill=\"#b60\">{Escape(g.Label)}</text>\n"));
        }

        svg.Append(Inv($"<rect x=\"{Left}\" y=\"{Top}\" width=\"{plotW}\" height=\"{plotH}\" fill=\"none\" stroke=\"black\"/>\n"));
        svg.Append(Inv($"<text x=\"{Left + plotW / 2}\" y=\"{Height - 14}\" text-anchor=\"middle\">frame (each 1/60 s of game time); green lines: a level ended (L = level number)</text>\n"));
        svg.Append(Inv($"<text transform=\"translate(20,{Top + plotH / 2}) rotate(-90)\" text-anchor=\"middle\">frame time (log scale)</text>\n"));
        // Legend.
        var ly = Top + plotH - 40;
        var lx = Left + plotW + 6;
        svg.Append(Inv($"<line x1=\"{lx}\" y1=\"{ly}\" x2=\"{lx + 18}\" y2=\"{ly}\" stroke=\"#d33\"/><text x=\"{lx + 22}\" y=\"{ly + 4}\">slowest</text>\n"));
        svg.Append(Inv($"<line x1=\"{lx}\" y1=\"{ly + 18}\" x2=\"{lx + 18}\" y2=\"{ly + 18}\" stroke=\"#24c\" stroke-width=\"1.5\"/><text x=\"{lx + 22}\" y=\"{ly + 22}\">median</text>\n"));
        svg.Append(Inv($"<text x=\"{lx}\" y=\"{ly + 38}\" font-size=\"10\" fill=\"#555\">per pixel column</text>\n"));
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static string TimeLabel(double us) => us switch
    {
        >= 1e6 => Inv($"{us / 1e6:G3} s"),
        >= 1e3 => Inv($"{us / 1e3:G3} ms"),
        _ => Inv($"{us:G3} µs"),
    };

    /// <summary>
    /// Smallest 1, 2, 5 or 10 times a power of ten that is not below raw: 625 gives 1000, 120 gives
    /// 200. Never below 1, or the tick loop would not advance.
    /// </summary>
    private static int RoundStep(double raw)
    {
        if (raw <= 1) return 1;
        var p = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * p >= raw) return (int)(m * p);
        return (int)(10 * p);
    }

    /// <summary>
    /// The ampersand goes first, or those of the other two entities would be escaped again.
    /// </summary>
    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>
    /// A decimal comma from the current culture would corrupt coordinates such as the "x,y" pairs
    /// of the polylines.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
