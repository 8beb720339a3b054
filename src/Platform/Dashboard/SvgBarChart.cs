using System.Globalization;
using System.Net;
using System.Text;

namespace Slidefire.Platform;

/// <summary>One series of a bar chart: its name, colour and a value per category.</summary>
public sealed record ChartSeries(string Name, string Colour, IReadOnlyList<double> Values);

/// <summary>
/// A grouped bar chart as inline SVG: one group of bars per category, a scale on the left and a
/// legend above. Written on the server, so the page needs no script; every text in it is escaped.
/// </summary>
public static class SvgBarChart
{
    private const int HEIGHT = 260;
    private const int LEFT = 56;
    private const int TOP = 34;
    private const int BOTTOM = 40;
    private const int RIGHT = 12;

    public static void Write(StringBuilder html, string id, string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series, string unit = "")
    {
        var inv = CultureInfo.InvariantCulture;
        int groups = Math.Max(1, categories.Count);
        int bar = Math.Clamp(360 / Math.Max(1, groups * series.Count), 3, 28);
        int groupWidth = bar * series.Count + Math.Max(2, bar / 2);
        int width = Math.Max(420, LEFT + RIGHT + groups * groupWidth);
        int plot = HEIGHT - TOP - BOTTOM;
        double max = 0;
        foreach (var s in series)
        {
            foreach (double v in s.Values) max = Math.Max(max, v);
        }
        double top = NiceCeiling(max);
        html.Append(inv, $"<svg id=\"{id}\" class=\"chart\" role=\"img\" aria-label=\"{Escape(title)}\" width=\"{width}\" height=\"{HEIGHT}\" viewBox=\"0 0 {width} {HEIGHT}\" xmlns=\"http://www.w3.org/2000/svg\">");
        html.Append(inv, $"<title>{Escape(title)}</title>");
        // Scale: five lines from 0 to the rounded top.
        for (int i = 0; i <= 4; i++)
        {
            double value = top * i / 4;
            double y = TOP + plot - plot * i / 4.0;
            html.Append(inv, $"<line x1=\"{LEFT}\" x2=\"{width - RIGHT}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"grid\"/>");
            html.Append(inv, $"<text x=\"{LEFT - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" class=\"tick\">{Escape(Number(value) + unit)}</text>");
        }
        int legendX = LEFT;
        foreach (var s in series)
        {
            html.Append(inv, $"<rect x=\"{legendX}\" y=\"8\" width=\"12\" height=\"12\" fill=\"{s.Colour}\"/>");
            html.Append(inv, $"<text x=\"{legendX + 16}\" y=\"18\" class=\"legend\">{Escape(s.Name)}</text>");
            legendX += 24 + 8 * s.Name.Length;
        }
        int longest = 1;
        foreach (string c in categories) longest = Math.Max(longest, c.Length);
        // Every label that fits beside its neighbours, at about 6 pixels a character.
        int labelEvery = Math.Max(1, (int)Math.Ceiling((longest * 6 + 8) / (double)groupWidth));
        for (int g = 0; g < categories.Count; g++)
        {
            int x0 = LEFT + g * groupWidth + 2;
            for (int k = 0; k < series.Count; k++)
            {
                double v = g < series[k].Values.Count ? series[k].Values[g] : 0;
                double h = top > 0 ? plot * v / top : 0;
                html.Append(inv, $"<rect x=\"{x0 + k * bar}\" y=\"{TOP + plot - h:0.##}\" width=\"{Math.Max(1, bar - 1)}\" height=\"{h:0.##}\" fill=\"{series[k].Colour}\">");
                html.Append(inv, $"<title>{Escape(categories[g])}: {Escape(series[k].Name)} {Escape(Number(v) + unit)}</title></rect>");
            }
            if (g % labelEvery == 0)
                html.Append(inv, $"<text x=\"{x0 + bar * series.Count / 2.0:0.#}\" y=\"{HEIGHT - BOTTOM + 16}\" text-anchor=\"middle\" class=\"tick\">{Escape(categories[g])}</text>");
        }
        html.Append(inv, $"<line x1=\"{LEFT}\" x2=\"{width - RIGHT}\" y1=\"{TOP + plot}\" y2=\"{TOP + plot}\" class=\"axis\"/>");
        html.Append("</svg>");
    }

    /// <summary>1, 2 or 5 times a power of ten, at or above <paramref name="max"/>.</summary>
    public static double NiceCeiling(double max)
    {
        if (max <= 0) return 1;
        double power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (double step in (double[])[1, 2, 5, 10])
        {
            if (step * power >= max) return step * power;
        }
        return 10 * power;
    }

    public static string Number(double value) =>
        Math.Abs(value - Math.Round(value)) < 1e-9 ? Math.Round(value).ToString("0", CultureInfo.InvariantCulture) : value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Escape(string text) => WebUtility.HtmlEncode(text);
}
