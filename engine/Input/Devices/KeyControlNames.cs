/*
 * Gives Keyboard the main control name of each key and any extra names that reach the same
 * control.
 */
namespace Engine.Input;

/// <summary>Control names of the keys in paths: "space", "a", "1", "f1", "upArrow", "leftShift", "enter".</summary>
static class KeyControlNames
{
    /// <summary>
    /// The range arms subtract the first code of the range, so Alpha3 becomes "3" and Keypad3
    /// "numpad3". Codes without an arm keep their enum name with the first letter lowered, as
    /// UpArrow to "upArrow"; renaming such a member therefore changes its control path.
    /// </summary>
    public static string NameOf(KeyCode code) => code switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(code - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "numpad" + (int)(code - KeyCode.Keypad0),
        KeyCode.Return => "enter",
        KeyCode.LeftControl => "leftCtrl",
        KeyCode.RightControl => "rightCtrl",
        KeyCode.KeypadEnter => "numpadEnter",
        KeyCode.KeypadPlus => "numpadPlus",
        KeyCode.KeypadMinus => "numpadMinus",
        KeyCode.BackQuote => "backquote",
        _ => char.ToLowerInvariant(code.ToString()[0]) + code.ToString()[1..],
    };

    public static IEnumerable<string> AliasesOf(KeyCode code)
    {
        if (code is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) yield return "digit" + (int)(code - KeyCode.Alpha0);
        if (code == KeyCode.Return) yield return "return";
        if (code == KeyCode.LeftControl) yield return "leftControl";
        if (code == KeyCode.RightControl) yield return "rightControl";
    }
}
