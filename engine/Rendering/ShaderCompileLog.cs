using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Turns the GL driver's compile or link log, as raylib passes it on, into one line that names the shader file and
/// the line of the first error, counted in the file as written (the engine's own inserted lines taken off).
/// </summary>
static partial class ShaderCompileLog
{
    public static string Describe(string shaderName, IReadOnlyList<string> log, bool instanced)
    {
        string stage = log.Any(l => l.Contains("compile vertex shader", StringComparison.OrdinalIgnoreCase)) ? "vs"
            : log.Any(l => l.Contains("compile fragment shader", StringComparison.OrdinalIgnoreCase)) ? "fs" : "";
        bool link = stage.Length == 0 && log.Any(l => l.Contains("Failed to link", StringComparison.OrdinalIgnoreCase) || l.Contains("Link error", StringComparison.OrdinalIgnoreCase));
        string file = Content.ContentRoot.Describe(Path.Combine(ShaderLibrary.Root, shaderName + "." + (stage.Length == 0 ? "fs" : stage)));
        var detail = log.SelectMany(l => l.Split('\n')).Select(l => l.Trim())
            .FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) && !l.Contains("Failed to", StringComparison.Ordinal));
        if (detail is null)
            return link ? $"{file}: the program does not link" : $"{file}: it does not compile (the driver gave no log)";
        detail = Prefix().Replace(detail, "");
        var at = Location().Match(detail);
        if (!at.Success) return $"{file}: {(link ? "the program does not link: " : "")}{detail}";
        // The instanced variant has a #define INSTANCED line inserted after #version.
        int line = int.Parse(at.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture) - (instanced ? 1 : 0);
        return $"{file} line {line}: {detail[(at.Index + at.Length)..].TrimStart(':', ' ')}";
    }

    // raylib's own words before the driver's: "SHADER: [ID 3] Compile error: ".
    [GeneratedRegex(@"^.*?(Compile|Link) error:\s*")]
    private static partial Regex Prefix();

    // Mesa writes "0:12(3): error: …", other drivers "0(12) : error …" or "ERROR: 0:12: …".
    [GeneratedRegex(@"^(?:ERROR:\s*)?\d+(?::(?<line>\d+)\(\d+\)|\((?<line>\d+)\)|:(?<line>\d+))")]
    private static partial Regex Location();
}
