/*
 * Builds the board's art as SVG strings in code, with no drawing library. All pairs each relative
 * path with the text from one of the private builders or from Number, and the generator program
 * writes the pairs to disk or compares them with the files already there. That comparison is
 * exact, so the same input must give the same text on every run and machine: numbers are formatted
 * with the invariant culture, and the scattered stars come from a fixed seed. Any change to a
 * builder, even to spacing, means the files must be written again.
 */
using System.Globalization;
using System.Text;

namespace Varn.ArtGen;

/// <summary>The board's vector art, written as SVG text: file path under assets/ and its content.</summary>
public static class BoardArt
{
    /// <summary>Every multiplier a hole can show (the values of the hole multiplier tables).</summary>
    public static readonly int[] Multipliers = [1, 2, 3, 5, 10, 20, 30, 50, 100, 200, 500, 1000];

    /// <summary>
    /// A lazy iterator: each drawing is built only when the caller reaches it. Paths use forward
    /// slashes and are relative, and two equal paths would overwrite each other.
    /// </summary>
    public static IEnumerable<(string Path, string Svg)> All()
    {
        foreach (var m in Multipliers)
        {
            yield return ($"art/num/{m}.svg", Number(m));
        }

        // Arguments run from main colour to shade to highlight; a null mark leaves the gold ball
        // plain.
        yield return ("art/ball/gold.svg", Ball("#FFC83D", "#E89A0C", "#FFF2B0", null));
        yield return ("art/ball/dollar.svg", Ball("#2ECC71", "#1E8E4E", "#B8F5D0", "$"));
        yield return ("art/ball/mystery.svg", Ball("#9B59F6", "#5B2BA8", "#E2CCFF", "?"));
        yield return ("art/board/board.svg", Board("#3A1C71", "#1B1035", "#38D6F5"));
        yield return ("art/board/board_add.svg", Board("#6A1C5C", "#2A0F35", "#FF4F8B"));
        yield return ("art/board/wheel.svg", Wheel());
        yield return ("art/board/fever_hole.svg", FeverHole());
        yield return ("art/fx/glow.svg", Glow());
        yield return ("art/fx/ico_gold.svg", Coin("#FFC83D", "#E89A0C", "G"));
        yield return ("art/fx/ico_usd.svg", Coin("#2ECC71", "#1E8E4E", "$"));
        yield return ("art/fx/ico_ball_nub.svg", Coin("#FFC83D", "#7A3E12", "●"));
        yield return ("art/fx/slot.svg", Coin("#FF4F8B", "#2A1450", "7"));
        yield return ("art/slot/reel.svg", Reel());
    }

    /// <summary>A multiplier label: "x" and the number in bold white with a thick dark outline, readable while the wheel turns.</summary>
    public static string Number(int multiple)
    {
        var text = multiple.ToString(CultureInfo.InvariantCulture);
        // Three tiers: 1 to 5 are white, 10 to 50 gold, 100 and above pink. The larger limit has
        // to be tested first, or 100 would come out gold.
        var fill = multiple >= 100 ? "#FF4F8B" : multiple >= 10 ? "#FFC83D" : "#FFFFFF";
        // Longer numbers get a smaller size so every label fills the same plate.
        var size = text.Length switch { 1 => 150, 2 => 132, 3 => 104, _ => 84 };
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"300\" height=\"200\" viewBox=\"0 0 300 200\">\n");
        sb.Append("  <rect x=\"6\" y=\"20\" width=\"288\" height=\"160\" rx=\"48\" fill=\"#2A1450\" fill-opacity=\"0.82\" stroke=\"#FFF6E5\" stroke-width=\"6\"/>\n");
        // paint-order puts the 14-wide outline under the fill, so it thickens the digits outwards
        // without eating into them.
        sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"150\" y=\"100\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"DejaVu Sans, Arial, sans-serif\" font-weight=\"bold\" font-size=\"{size}\" fill=\"{fill}\" stroke=\"#2A1450\" stroke-width=\"14\" paint-order=\"stroke\" stroke-linejoin=\"round\">");
        // The "x" is set at 60% of the digits' size, rounded to a whole number: 150 gives 90, and
        // 132 gives 79.2, written as 79.
        sb.Append(CultureInfo.InvariantCulture, $"<tspan font-size=\"{size * 0.6:0}\">x</tspan>{text}</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The mark goes into the XML as it is, so a character such as &lt; or &amp; would have to be
    /// escaped by the caller.
    /// </summary>
    private static string Ball(string fill, string shade, string highlight, string? mark)
    {
        // A sphere's texture wraps around it: a band of colour with the mark twice, so it shows from the front.
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"128\" viewBox=\"0 0 256 128\">\n");
        sb.Append("  <defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">");
        sb.Append(CultureInfo.InvariantCulture, $"<stop offset=\"0\" stop-color=\"{highlight}\"/><stop offset=\"0.45\" stop-color=\"{fill}\"/><stop offset=\"1\" stop-color=\"{shade}\"/>");
        sb.Append("</linearGradient></defs>\n");
        sb.Append("  <rect width=\"256\" height=\"128\" fill=\"url(#g)\"/>\n");
        if (mark is not null)
        {
            // 64 and 192 are a quarter and three quarters of the 256 width, which puts the two
            // marks half a turn apart on the sphere.
            foreach (var x in new[] { 64, 192 })
            {
                sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{x}\" y=\"66\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"DejaVu Sans, Arial, sans-serif\" font-weight=\"bold\" font-size=\"64\" fill=\"#FFFFFF\" stroke=\"{shade}\" stroke-width=\"6\" paint-order=\"stroke\">{mark}</text>\n");
            }
        }

        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static string Board(string top, string bottom, string edge)
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"768\" viewBox=\"0 0 512 768\">\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{top}\"/><stop offset=\"1\" stop-color=\"{bottom}\"/></linearGradient></defs>\n");
        sb.Append("  <rect width=\"512\" height=\"768\" fill=\"url(#g)\"/>\n");
        // Faint stars of the night fair.
        var seed = 7;
        // Each star takes two steps of the generator, first x and then y. An extra step, or a
        // swapped order, would move the stars that follow.
        for (var i = 0; i < 40; i++)
        {
            // The product overflows int and is meant to wrap, as C# does by default. The mask then
            // clears the sign bit, so the remainders below are never negative. From seed 7 the
            // first step gives 1282168116, and so x = 308.
            seed = ((seed * 1103515245) + 12345) & 0x7FFFFFFF;
            var x = seed % 512;
            seed = ((seed * 1103515245) + 12345) & 0x7FFFFFFF;
            // The limit of 560 keeps star centres out of the bottom part of the 768-high board.
            var y = seed % 560;
            sb.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{x}\" cy=\"{y}\" r=\"{1 + (i % 3)}\" fill=\"#FFFFFF\" fill-opacity=\"0.35\"/>\n");
        }

        sb.Append(CultureInfo.InvariantCulture, $"  <rect x=\"8\" y=\"8\" width=\"496\" height=\"752\" rx=\"28\" fill=\"none\" stroke=\"{edge}\" stroke-width=\"10\" stroke-opacity=\"0.9\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static string Wheel()
    {
        var sb = new StringBuilder();
        // The origin is the middle of the picture, so sector points come straight from cosine and
        // sine, and the circles need no centre.
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"-256 -256 512 512\">\n");
        string[] colours = ["#FF4F8B", "#38D6F5", "#FFC83D"];
        // 18 sectors of 20 degrees fill the circle. 18 is a multiple of the three colours, so the
        // last sector (index 17, gold) and the first (pink) differ as well.
        for (var i = 0; i < 18; i++)
        {
            // The half-step of 10 degrees centres sector 0 on the positive x axis: it runs from
            // (252.1, -44.5) to (252.1, 44.5). SVG's y axis points down, so later sectors follow
            // clockwise.
            var a0 = (i * 20 - 10) * Math.PI / 180;
            var a1 = (i * 20 + 10) * Math.PI / 180;
            sb.Append(CultureInfo.InvariantCulture, $"  <path d=\"M0 0 L{256 * Math.Cos(a0):0.0} {256 * Math.Sin(a0):0.0} A256 256 0 0 1 {256 * Math.Cos(a1):0.0} {256 * Math.Sin(a1):0.0} Z\" fill=\"{colours[i % 3]}\" fill-opacity=\"0.55\"/>\n");
        }

        // The hub comes after the sectors to cover the point where their tips meet.
        sb.Append("  <circle r=\"70\" fill=\"#FFC83D\" stroke=\"#7A3E12\" stroke-width=\"10\"/>\n");
        sb.Append("  <circle r=\"24\" fill=\"#FFF2B0\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The ring reaches 95 from the centre (radius 90 plus half its stroke), so it stays inside the
    /// 200 square.
    /// </summary>
    private static string FeverHole() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\" viewBox=\"0 0 200 200\">\n"
        + "  <circle cx=\"100\" cy=\"100\" r=\"90\" fill=\"#FF4F8B\" stroke=\"#FFF2B0\" stroke-width=\"10\"/>\n"
        + "  <path d=\"M112 22 L60 112 L96 112 L84 178 L142 84 L104 84 Z\" fill=\"#FFF2B0\" stroke=\"#2A1450\" stroke-width=\"6\" stroke-linejoin=\"round\"/>\n"
        + "</svg>\n";

    /// <summary>
    /// White throughout; only the opacity changes, from 1 through 0.6 to 0 at the rim, so the
    /// circle ends without a visible edge.
    /// </summary>
    private static string Glow() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n"
        + "  <defs><radialGradient id=\"g\"><stop offset=\"0\" stop-color=\"#FFFFFF\" stop-opacity=\"1\"/><stop offset=\"0.35\" stop-color=\"#FFFFFF\" stop-opacity=\"0.6\"/><stop offset=\"1\" stop-color=\"#FFFFFF\" stop-opacity=\"0\"/></radialGradient></defs>\n"
        + "  <circle cx=\"128\" cy=\"128\" r=\"128\" fill=\"url(#g)\"/>\n"
        + "</svg>\n";

    /// <summary>
    /// Plain interpolation is enough here because only strings are inserted, so the culture cannot
    /// alter the text. The mark is not escaped. With its stroke the disc reaches 62 of the 64
    /// available.
    /// </summary>
    private static string Coin(string fill, string edge, string mark) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\" height=\"128\" viewBox=\"0 0 128 128\">\n"
        + $"  <circle cx=\"64\" cy=\"64\" r=\"58\" fill=\"{fill}\" stroke=\"{edge}\" stroke-width=\"8\"/>\n"
        + "  <circle cx=\"64\" cy=\"64\" r=\"42\" fill=\"none\" stroke=\"#FFFFFF\" stroke-opacity=\"0.5\" stroke-width=\"4\"/>\n"
        + $"  <text x=\"64\" y=\"66\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"DejaVu Sans, Arial, sans-serif\" font-weight=\"bold\" font-size=\"56\" fill=\"#FFFFFF\" stroke=\"{edge}\" stroke-width=\"5\" paint-order=\"stroke\">{mark}</text>\n"
        + "</svg>\n";

    /// <summary>
    /// Takes no arguments: one "7" centred on a strip twice as high as it is wide.
    /// </summary>
    private static string Reel() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"200\" viewBox=\"0 0 100 200\">\n"
        + "  <rect width=\"100\" height=\"200\" fill=\"#FFF6E5\"/>\n"
        + "  <text x=\"50\" y=\"100\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"DejaVu Sans, Arial, sans-serif\" font-weight=\"bold\" font-size=\"80\" fill=\"#FF4F8B\" stroke=\"#2A1450\" stroke-width=\"6\" paint-order=\"stroke\">7</text>\n"
        + "</svg>\n";
}
