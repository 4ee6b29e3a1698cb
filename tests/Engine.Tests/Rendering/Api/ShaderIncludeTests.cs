/*
 * Checks how shader sources pull in shared text through #include lines. The first two tests write
 * small shader files into a TempContent and load them by name through AssetLoaders, looking at the
 * joined source or at the error. The last one reads the stock shaders from ShaderLibrary and
 * checks that the lighting code was joined into each.
 */
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class ShaderIncludeTests
{
    [Fact]
    public void IncludedFile_StandsInPlaceOfItsLine_AndItsUniformsAreTheShaders()
    {
        using var content = new TempContent("S");
        content.Write("shaders/Glow.vs", "#version 330\nvoid main() {}")
            .Write("shaders/Glow.fs", "#version 330\n#include \"light.glsl\"\nuniform float _Glow;\nvoid main() {}\n")
            .Write("shaders/light.glsl", "uniform int _LightCount;\n");
        var shader = AssetLoaders.Load<Shader>("shaders/Glow");
        // Compared in full, so a stray blank line or marker left by the replacement would fail.
        Assert.Equal("#version 330\nuniform int _LightCount;\nuniform float _Glow;\nvoid main() {}\n", shader.FragmentSource);
        Assert.True(shader.HasUniform("_LightCount"));
    }

    [Theory]
    [InlineData("#include \"nowhere.glsl\"", "Glow.fs:2: included 'nowhere.glsl' does not exist")]
    [InlineData("#include \"../light.glsl\"", "Glow.fs:2: bad include '../light.glsl'")]
    [InlineData("#include \"sub/light.glsl\"", "Glow.fs:2: bad include 'sub/light.glsl'")]
    [InlineData("#include \"nested.glsl\"", "nested.glsl: an included file includes nothing further")]
    public void BadInclude_FailsTheLoad_NamingTheFileAndLine(string include, string expected)
    {
        using var content = new TempContent("S");
        content.Write("shaders/Glow.vs", "void main() {}")
            .Write("shaders/Glow.fs", "#version 330\n" + include + "\nvoid main() {}")
            .Write("shaders/nested.glsl", "#include \"light.glsl\"\n")
            .Write("shaders/light.glsl", "uniform int _LightCount;\n");
        var e = Assert.ThrowsAny<Exception>(() => AssetLoaders.Load<Shader>("shaders/Glow"));
        // Searches the whole exception text, so the message may also sit in an inner exception.
        Assert.Contains(expected, e.ToString());
    }

    [Fact]
    public void StockShaders_ShareTheLightingPrelude()
    {
        foreach (var name in new[] { "lit", "planet", "terrain", "water" })
        {
            var fs = ShaderLibrary.Find(name).FragmentSource;
            Assert.DoesNotContain("#include", fs);
            Assert.Contains("vec3 towardsLight(int i, vec3 world, out float fade)", fs);
            // Exactly one line may declare the array; a prelude joined in twice would fail here.
            Assert.Single(fs.Split('\n'), l => l.Contains("uniform vec4 _LightDirection[4];", StringComparison.Ordinal));
        }
    }
}
