/*
 * Turns interaction text into press settings. ParseList splits the text at semicolons, Parse
 * checks the name and fills in defaults, and ReadParameter overwrites them one pair at a time.
 * Anything not understood throws FormatException instead of being skipped.
 */
using System.Globalization;

namespace Engine.Input;

/// <summary>
/// The "Press" interaction of a binding or action: press point and behaviour (0 press only, 1 release only,
/// 2 press and release), written as "Press" or "Press(pressPoint=0.5,behavior=0)".
/// </summary>
sealed record InputInteraction(float pressPoint, int behavior)
{
    public const int PressOnly = 0, ReleaseOnly = 1, PressAndRelease = 2;

    /// <summary>The interactions of a list such as "Press;Press(behavior=1)"; throws FormatException naming the bad part.</summary>
    public static IReadOnlyList<InputInteraction> ParseList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        // ToArray runs the parsing at once, so a bad part throws from this call and not later,
        // during enumeration.
        return text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Parse).ToArray();
    }

    static InputInteraction Parse(string text)
    {
        int open = text.IndexOf('(');
        string name = (open < 0 ? text : text[..open]).Trim();
        if (!name.Equals("Press", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"unknown interaction '{name}' (only \"Press\" is supported)");
        // Defaults stand unless a parameter replaces them, so "Press" and "Press()" give the same
        // result.
        float pressPoint = ButtonControl.PressPoint;
        int behavior = PressOnly;
        if (open >= 0)
        {
            if (!text.EndsWith(')')) throw new FormatException($"interaction '{text}' is missing its closing parenthesis");
            // The range drops both parentheses: "Press(pressPoint=0.7,behavior=2)" yields
            // "pressPoint=0.7" and "behavior=2".
            foreach (var pair in text[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                ReadParameter(text, pair, ref pressPoint, ref behavior);
        }
        return new InputInteraction(pressPoint, behavior);
    }

    static void ReadParameter(string text, string pair, ref float pressPoint, ref int behavior)
    {
        // A repeated parameter is accepted and the last one wins. Invariant culture keeps "0.5"
        // readable under any system locale.
        var kv = pair.Split('=', 2, StringSplitOptions.TrimEntries);
        if (kv.Length == 2 && kv[0].Equals("pressPoint", StringComparison.OrdinalIgnoreCase) &&
            float.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p > 0)
            pressPoint = p;
        else if (kv.Length == 2 && kv[0].Equals("behavior", StringComparison.OrdinalIgnoreCase) &&
                 int.TryParse(kv[1], CultureInfo.InvariantCulture, out var b) && b is >= 0 and <= 2)
            behavior = b;
        else
            throw new FormatException($"interaction '{text}' has a bad parameter '{pair}' (pressPoint > 0, behavior 0, 1 or 2)");
    }
}
