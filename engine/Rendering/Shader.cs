using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// A GLSL 330 program from content/shaders: NAME.vs and NAME.fs. The uniform names it declares are known without a
/// GPU, so materials answer HasProperty headless. The window back end compiles it on first use.
/// </summary>
public sealed partial class Shader
{
    readonly HashSet<string> _uniforms;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        _uniforms = new HashSet<string>(
            UniformPattern().Matches(vertexSource + "\n" + fragmentSource).Select(m => m.Groups[1].Value), StringComparer.Ordinal);
    }

    public string name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyCollection<string> Uniforms => _uniforms;

    /// <summary>Back-end data (the compiled program); owned by the renderer.</summary>
    public object? NativeHandle { get; set; }

    public bool HasUniform(string uniform) => _uniforms.Contains(uniform);

    [GeneratedRegex(@"\buniform\s+\w+\s+(\w+)\s*(?:\[[^\]]*\])?\s*;")]
    private static partial Regex UniformPattern();
}
