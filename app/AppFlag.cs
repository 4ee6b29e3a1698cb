namespace Kestrune.App;

/// <summary>
/// One command-line flag: its names, its lines of the help text, and how its value sets the options. A switch
/// (<see cref="TakesValue"/> false) refuses "--flag=value".
/// </summary>
sealed record AppFlag(string Name, bool TakesValue, Func<AppOptions, string, AppOptions> Apply, params (string Synopsis, string Text)[] Help)
{
    /// <summary>Other spellings of the flag, such as "-h".</summary>
    public string[] Aliases { get; init; } = [];

    public static AppFlag Value(string name, Func<AppOptions, string, AppOptions> apply, params (string, string)[] help) =>
        new(name, true, apply, help);

    public static AppFlag Switch(string name, Func<AppOptions, AppOptions> apply, params (string, string)[] help) =>
        new(name, false, (o, _) => apply(o), help);

    public bool Answers(string flag) => flag == Name || Aliases.Contains(flag);

    // The help column starts after 22 characters; a longer synopsis puts its text on the next line.
    const int Column = 20;

    public IEnumerable<string> HelpLines()
    {
        foreach (var (synopsis, text) in Help)
        {
            var lines = text.Split('\n');
            if (synopsis.Length < Column) yield return "  " + synopsis.PadRight(Column) + lines[0];
            else
            {
                yield return "  " + synopsis;
                yield return new string(' ', Column + 2) + lines[0];
            }
            foreach (var more in lines.Skip(1)) yield return new string(' ', Column + 2) + more;
        }
    }
}
