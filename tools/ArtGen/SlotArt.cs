/*
 * Builds the slot machine's pictures as SVG text in memory. All pairs each text with a relative
 * path, and the generator tool either writes it there or compares it exactly with the existing
 * file, so even a changed space counts as a difference. Cell and Icon supply a canvas around a
 * fragment from Seven, BallMark or BallPrize, while the remaining pictures are complete documents.
 * Numbers that can have decimals are formatted with the invariant culture, because a decimal comma
 * would break the coordinates and make the output depend on the machine.
 */
using System.Globalization;
using System.Text;

namespace Varn.ArtGen;

/// <summary>
/// The slot machine's vector art: the reel symbols (a cell of the strip each, cream with the
/// symbol in the middle), the shade on the reel window's glass, and the pictures of its result
/// windows (ball icons, the light burst, the badges).
/// </summary>
public static class SlotArt
{
    /// <summary>
    /// Goes into a double-quoted font-family attribute, so the list must not contain double quotes.
    /// The renderer takes the first family it has.
    /// </summary>
    private const string Font = "DejaVu Sans, Arial, sans-serif";

    /// <summary>
    /// Produced lazily, one picture at a time as the caller loops. Paths use forward slashes and
    /// are relative to the output root.
    /// </summary>
    public static IEnumerable<(string Path, string Svg)> All()
    {
        yield return ("art/slot/sym_1.svg", Cell(Seven()));
        yield return ("art/slot/sym_2.svg", Cell(BallMark(180, 100, 150, "#9B59F6", "#5B2BA8", "#E2CCFF", "?")));
        int[] gold = [10, 20, 30, 50];
        // The position in the array decides the file number: 10 becomes sym_3 and 50 becomes
        // sym_6. Reordering the amounts would put other pictures under the same names.
        for (var i = 0; i < gold.Length; i++)
        {
            yield return ($"art/slot/sym_{3 + i}.svg", Cell(BallPrize("#FFC83D", "#E89A0C", "#FFF2B0", null, gold[i])));
        }

        int[] dollar = [5, 10, 20, 30];
        // Continues the numbering after the gold symbols: 5 becomes sym_7 and 30 becomes sym_10. A
        // fifth gold amount would collide with sym_7.
        for (var i = 0; i < dollar.Length; i++)
        {
            yield return ($"art/slot/sym_{7 + i}.svg", Cell(BallPrize("#2ECC71", "#1E8E4E", "#B8F5D0", "$", dollar[i])));
        }

        yield return ("art/slot/glass.svg", Glass());
        yield return ("art/slot/marquee.svg", Marquee());
        // A diameter of 244 centred in the 256 canvas leaves a margin of 6 on each side, outline
        // included.
        yield return ("art/SlotMachine/img_ball_y.svg", Icon(BallMark(128, 128, 244, "#FFC83D", "#E89A0C", "#FFF2B0", null)));
        yield return ("art/SlotMachine/img_ball_usd.svg", Icon(BallMark(128, 128, 244, "#2ECC71", "#1E8E4E", "#B8F5D0", "$")));
        yield return ("art/SlotMachine/burst.svg", Burst());
        yield return ("art/SlotMachine/badge_new.svg", Badge("#FF4F8B", "#B8306A", "NEW"));
        yield return ("art/SlotMachine/badge_owned.svg", Tick());
        yield return ("art/SlotMachine/ico_video.svg", Video());
        yield return ("art/SlotMachine/reels.svg", MiniReels());
    }

    /// <summary>A cell of the strip, 360 x 200 (1.8 : 1 like the cell on the reel): cream, faint rules top and bottom.</summary>
    private static string Cell(string symbol) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"360\" height=\"200\" viewBox=\"0 0 360 200\">\n"
        + "  <defs><linearGradient id=\"bg\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#F3E4C8\"/><stop offset=\"0.5\" stop-color=\"#FFF6E5\"/><stop offset=\"1\" stop-color=\"#F3E4C8\"/></linearGradient></defs>\n"
        + "  <rect width=\"360\" height=\"200\" fill=\"url(#bg)\"/>\n"
        + "  <rect x=\"0\" y=\"0\" width=\"360\" height=\"3\" fill=\"#D9C3A0\"/>\n"
        + "  <rect x=\"0\" y=\"197\" width=\"360\" height=\"3\" fill=\"#D9C3A0\"/>\n"
        + symbol
        + "</svg>\n";

    /// <summary>
    /// The digit is drawn twice. The first pass paints a dark stroke of 14 beneath the pink fill,
    /// so only its outer 7 show; the second lays a gold line of 4 over the edge, which covers 2 of
    /// those and leaves a dark rim of 5.
    /// </summary>
    private static string Seven() =>
        $"  <text x=\"180\" y=\"104\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"190\" fill=\"#FF4F8B\" stroke=\"#2A1450\" stroke-width=\"14\" paint-order=\"stroke\" stroke-linejoin=\"round\">7</text>\n"
        + $"  <text x=\"180\" y=\"104\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"190\" fill=\"none\" stroke=\"#FFC83D\" stroke-width=\"4\">7</text>\n";

    /// <summary>A shaded ball of diameter <paramref name="size"/> centred at (cx, cy), with its mark.</summary>
    private static string BallMark(float cx, float cy, float size, string fill, string shade, string highlight, string? mark)
    {
        var r = size / 2f;
        // The gradient's id comes from the fill colour, "#FFC83D" giving "bFFC83D". Two balls of
        // one colour in the same document would share an id, and MiniReels relies on the leading
        // "b" when it renames them.
        var id = "b" + fill.TrimStart('#');
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"  <defs><radialGradient id=\"{id}\" cx=\"0.38\" cy=\"0.32\" r=\"0.75\"><stop offset=\"0\" stop-color=\"{highlight}\"/><stop offset=\"0.45\" stop-color=\"{fill}\"/><stop offset=\"1\" stop-color=\"{shade}\"/></radialGradient></defs>\n");
        // Half of the 6 wide outline lies outside the circle, so the radius is cut by 3 to keep
        // the whole ball within its diameter. For size 150 the circle has radius 72 and the
        // outline ends at 75.
        sb.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{cx}\" cy=\"{cy}\" r=\"{r - 3}\" fill=\"url(#{id})\" stroke=\"#2A1450\" stroke-width=\"6\"/>\n");
        // The gloss sits up and to the left of the centre, like the bright spot of the gradient,
        // and scales with the ball.
        sb.Append(CultureInfo.InvariantCulture, $"  <ellipse cx=\"{cx - (r * 0.3f)}\" cy=\"{cy - (r * 0.38f)}\" rx=\"{r * 0.28f}\" ry=\"{r * 0.16f}\" fill=\"#FFFFFF\" fill-opacity=\"0.75\"/>\n");
        // A null mark gives a plain ball.
        if (mark is not null)
        {
            // Text and outline scale with the ball and are rounded to whole numbers: size 244
            // gives a font size of 146 and a stroke of 17.
            sb.Append(CultureInfo.InvariantCulture, $"  <text x=\"{cx}\" y=\"{cy + 3}\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"{size * 0.6f:0}\" fill=\"#FFFFFF\" stroke=\"#2A1450\" stroke-width=\"{size * 0.07f:0}\" paint-order=\"stroke\">{mark}</text>\n");
        }

        return sb.ToString();
    }

    /// <summary>A ball at the left and the number of balls at the right ("x30"), in outlined numerals.</summary>
    private static string BallPrize(string fill, string shade, string highlight, string? mark, int count)
    {
        // Made into text first because its length also chooses the font size below: one digit gets
        // 110, longer numbers 96 so that they fit beside the ball.
        var text = count.ToString(CultureInfo.InvariantCulture);
        // The ball covers x from 25 to 175 of the 360 wide cell, and the number is centred at 262
        // in the space to its right, in the ball's own colour.
        return BallMark(100, 100, 150, fill, shade, highlight, mark)
            + $"  <text x=\"262\" y=\"104\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"{(text.Length > 1 ? 96 : 110)}\" fill=\"{fill}\" stroke=\"#2A1450\" stroke-width=\"12\" paint-order=\"stroke\" stroke-linejoin=\"round\"><tspan font-size=\"54\">x</tspan>{text}</text>\n";
    }

    /// <summary>The glass over the reel window: clear in the middle, dark at the top and bottom, with a faint sheen.</summary>
    private static string Glass() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"128\" viewBox=\"0 0 256 128\">\n"
        + "  <defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">"
        + "<stop offset=\"0\" stop-color=\"#1B1035\" stop-opacity=\"0.85\"/><stop offset=\"0.22\" stop-color=\"#1B1035\" stop-opacity=\"0.25\"/>"
        + "<stop offset=\"0.5\" stop-color=\"#1B1035\" stop-opacity=\"0\"/><stop offset=\"0.78\" stop-color=\"#1B1035\" stop-opacity=\"0.25\"/>"
        + "<stop offset=\"1\" stop-color=\"#1B1035\" stop-opacity=\"0.85\"/></linearGradient></defs>\n"
        + "  <rect width=\"256\" height=\"128\" fill=\"url(#g)\"/>\n"
        + "  <rect x=\"0\" y=\"14\" width=\"256\" height=\"10\" fill=\"#FFFFFF\" fill-opacity=\"0.12\"/>\n"
        + "</svg>\n";

    /// <summary>The marquee's lights: "7 7 7" between two stars, with a row of bulbs above and below.</summary>
    private static string Marquee()
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"640\" height=\"100\" viewBox=\"0 0 640 100\">\n");
        // Sixteen bulbs, 40 apart, run from x = 20 to x = 620, which leaves the same 20 at both
        // ends of the 640 canvas.
        for (var i = 0; i < 16; i++)
        {
            var x = 20 + (i * 40);
            sb.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{x}\" cy=\"9\" r=\"6\" fill=\"{(i % 2 == 0 ? "#FFF2B0" : "#38D6F5")}\"/>\n");
            // The lower row swaps the two colours, so each bulb faces one of the other colour: at
            // i = 0 cream is above and blue below.
            sb.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{x}\" cy=\"91\" r=\"6\" fill=\"{(i % 2 == 0 ? "#38D6F5" : "#FFF2B0")}\"/>\n");
        }

        // The stars stand 200 to either side of the centre at x = 320, clear of the text between
        // them.
        sb.Append(CultureInfo.InvariantCulture, $"  <polygon points=\"{Star(120, 50, 26, 11, 5)}\" fill=\"#FFC83D\" stroke=\"#2A1450\" stroke-width=\"4\" stroke-linejoin=\"round\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"  <polygon points=\"{Star(520, 50, 26, 11, 5)}\" fill=\"#FFC83D\" stroke=\"#2A1450\" stroke-width=\"4\" stroke-linejoin=\"round\"/>\n");
        sb.Append($"  <text x=\"320\" y=\"53\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"66\" letter-spacing=\"14\" fill=\"#FFFFFF\" stroke=\"#2A1450\" stroke-width=\"10\" paint-order=\"stroke\" stroke-linejoin=\"round\">777</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The body has to be drawn for a 256 x 256 canvas and to end with a line break, as BallMark's
    /// fragments do, so that the closing tag starts its own line.
    /// </summary>
    private static string Icon(string body) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n"
        + body
        + "</svg>\n";

    /// <summary>A burst of warm rays behind a prize.</summary>
    private static string Burst()
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"0 0 512 512\">\n");
        sb.Append("  <defs><radialGradient id=\"r\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"#FFF2B0\" stop-opacity=\"1\"/><stop offset=\"0.6\" stop-color=\"#FFC83D\" stop-opacity=\"0.55\"/><stop offset=\"1\" stop-color=\"#FFC83D\" stop-opacity=\"0\"/></radialGradient></defs>\n");
        // The rays are spaced evenly by this count, about 0.39 radians apart at 16. Each is 0.18
        // wide, so a higher count narrows the gaps, and from 35 on neighbours overlap.
        const int Rays = 16;
        for (var i = 0; i < Rays; i++)
        {
            var a0 = (i * 2 * Math.PI / Rays) - 0.09;
            var a1 = (i * 2 * Math.PI / Rays) + 0.09;
            // Each ray is a triangle from the centre to two points at distance 250, just inside
            // the 512 canvas. The first one, at i = 0, runs from 256,256 to 505,233.5 and
            // 505,278.5.
            sb.Append(CultureInfo.InvariantCulture, $"  <polygon points=\"256,256 {256 + (250 * Math.Cos(a0)):0.#},{256 + (250 * Math.Sin(a0)):0.#} {256 + (250 * Math.Cos(a1)):0.#},{256 + (250 * Math.Sin(a1)):0.#}\" fill=\"url(#r)\"/>\n");
        }

        // Drawn after the rays, so the glow lies over the place where they meet.
        sb.Append("  <circle cx=\"256\" cy=\"256\" r=\"120\" fill=\"url(#r)\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The seal is a twelve-pointed star with shallow notches, 94 against 74. With half its outline
    /// it reaches 97 from the centre, which fits the 200 canvas. The text is turned 12 degrees
    /// anticlockwise about the same centre, and longer text would need a smaller font.
    /// </summary>
    private static string Badge(string fill, string edge, string text) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\" viewBox=\"0 0 200 200\">\n"
        + $"  <polygon points=\"{Star(100, 100, 94, 74, 12)}\" fill=\"{fill}\" stroke=\"{edge}\" stroke-width=\"6\" stroke-linejoin=\"round\"/>\n"
        + $"  <text x=\"100\" y=\"104\" text-anchor=\"middle\" dominant-baseline=\"central\" font-family=\"{Font}\" font-weight=\"bold\" font-size=\"50\" fill=\"#FFFFFF\" stroke=\"{edge}\" stroke-width=\"6\" paint-order=\"stroke\" transform=\"rotate(-12 100 100)\">{text}</text>\n"
        + "</svg>\n";

    /// <summary>
    /// The disc and half its outline reach 90 from the centre of the 200 canvas. The tick is a
    /// single open line with round ends, so it needs no fill.
    /// </summary>
    private static string Tick() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\" viewBox=\"0 0 200 200\">\n"
        + "  <circle cx=\"100\" cy=\"100\" r=\"86\" fill=\"#2ECC71\" stroke=\"#1E8E4E\" stroke-width=\"8\"/>\n"
        + "  <polyline points=\"58,104 88,134 144,72\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"22\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n"
        + "</svg>\n";

    /// <summary>
    /// A camera made of three shapes in painting order: the body, a lens that overlaps the body's
    /// right edge by 2 so that no gap shows, and the play triangle on top.
    /// </summary>
    private static string Video() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"96\" height=\"96\" viewBox=\"0 0 96 96\">\n"
        + "  <rect x=\"6\" y=\"18\" width=\"62\" height=\"60\" rx=\"14\" fill=\"#FFFFFF\" stroke=\"#7A3E12\" stroke-width=\"5\"/>\n"
        + "  <polygon points=\"66,40 90,24 90,72 66,56\" fill=\"#FFFFFF\" stroke=\"#7A3E12\" stroke-width=\"5\" stroke-linejoin=\"round\"/>\n"
        + "  <polygon points=\"28,34 50,48 28,62\" fill=\"#FF4F8B\"/>\n"
        + "</svg>\n";

    /// <summary>Three reels showing 7 7 7, for the rules window.</summary>
    private static string MiniReels()
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"240\" viewBox=\"0 0 600 240\">\n");
        sb.Append("  <rect x=\"4\" y=\"4\" width=\"592\" height=\"232\" rx=\"32\" fill=\"#FFC83D\" stroke=\"#7A3E12\" stroke-width=\"8\"/>\n");
        sb.Append("  <rect x=\"30\" y=\"30\" width=\"540\" height=\"180\" rx=\"16\" fill=\"#1B1035\" stroke=\"#38D6F5\" stroke-width=\"6\"/>\n");
        string[] marks = ["#FFC83D", "#9B59F6", "#2ECC71"];
        for (var i = 0; i < 3; i++)
        {
            // The reels start at 48, 224 and 400. Being 152 wide, they have gaps of 24 between
            // them and the last ends at 552, which leaves 48 on the right as on the left.
            var x = 48 + (i * 176);
            sb.Append(CultureInfo.InvariantCulture, $"  <rect x=\"{x}\" y=\"44\" width=\"152\" height=\"152\" rx=\"10\" fill=\"#FFF6E5\"/>\n");
            // The balls are a plain gold one, a purple one with "?" and a green one with "$", each
            // centred in its square. Both replacements must stay in step: they turn "bFFC83D" into
            // "m0bFFC83D" where the gradient is defined and where it is used, so each reel keeps a
            // gradient of its own even if two had the same colour.
            sb.Append(BallMark(x + 76, 120, 112, marks[i], i == 1 ? "#5B2BA8" : i == 0 ? "#E89A0C" : "#1E8E4E", "#FFFFFF", i == 1 ? "?" : i == 2 ? "$" : null).Replace("id=\"b", $"id=\"m{i}b", StringComparison.Ordinal).Replace("url(#b", $"url(#m{i}b", StringComparison.Ordinal));
        }

        // Two pointers on the frame face inwards at y = 120, the middle line of the reels.
        sb.Append("  <polygon points=\"14,108 34,120 14,132\" fill=\"#FF4F8B\"/>\n");
        sb.Append("  <polygon points=\"586,108 566,120 586,132\" fill=\"#FF4F8B\"/>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Returns the value of a polygon's points attribute: twice as many corners as the star has
    /// points, alternating between the outer and the inner radius.
    /// </summary>
    private static string Star(float cx, float cy, float outer, float inner, int points)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // SVG's y axis points down, so starting at minus a quarter turn puts the first point
            // at the top. Star(120, 50, 26, 11, 5) begins "120,24 126.5,41.1", and each step after
            // that turns 36 degrees clockwise.
            var a = (i * Math.PI / points) - (Math.PI / 2);
            sb.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : " ")}{cx + (r * Math.Cos(a)):0.#},{cy + (r * Math.Sin(a)):0.#}");
        }

        return sb.ToString();
    }
}
