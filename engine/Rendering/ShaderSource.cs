using System.Text;
using System.Text.RegularExpressions;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Reads a shader file and puts in the files it includes: a line <c>#include "NAME"</c> is replaced by the text of
/// NAME in the shader's own folder (a plain file name; included files include nothing further). Shared blocks such
/// as the lighting in lighting.glsl live once so. Main thread.
/// </summary>
public static partial class ShaderSource
{
    public static string Read(string path)
    {
        var text = ContentFile.ReadText(path);
        if (!text.Contains("#include", StringComparison.Ordinal)) return text;
        var folder = Path.GetDirectoryName(path)!;
        var lines = text.Split('\n');
        var result = new StringBuilder(text.Length * 2);
        for (int i = 0; i < lines.Length; i++)
        {
            var m = IncludeLine().Match(lines[i]);
            result.Append(m.Success ? Included(path, folder, m.Groups[1].Value, i + 1) : lines[i]);
            if (i < lines.Length - 1) result.Append('\n');
        }
        return result.ToString();
    }

    static string Included(string path, string folder, string name, int line)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new FileNotFoundException($"{ContentRoot.Describe(path)}:{line}: bad include '{name}' (a file name in the shader's folder)");
        var file = Path.Combine(folder, name);
        if (!File.Exists(file)) throw new FileNotFoundException($"{ContentRoot.Describe(path)}:{line}: included '{name}' does not exist", file);
        var included = ContentFile.ReadText(file);
        if (IncludeLine().IsMatch(included)) throw new FileNotFoundException($"{ContentRoot.Describe(file)}: an included file includes nothing further");
        return included.TrimEnd('\n');
    }

    [GeneratedRegex("^\\s*#include\\s+\"([^\"]*)\"\\s*$", RegexOptions.Multiline)]
    private static partial Regex IncludeLine();
}
