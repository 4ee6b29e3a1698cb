/*
 * Checks how ShaderCompileLog.Describe turns raylib's log lines for a failed shader into one
 * message with the shader's file and the line in it. Each case packs its log lines into one string
 * joined by '|', which the test splits again before the call.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Robustness;

public class ShaderCompileLogTests
{
    // Driver logs as raylib passes them on, and the line each must give.
    [Theory]
    [InlineData(false, "SHADER: [ID 3] Failed to compile fragment shader code|SHADER: [ID 3] Compile error: 0:12(3): error: syntax error, unexpected ';'",
        "shaders/planet.fs line 12: error: syntax error, unexpected ';'")]
    [InlineData(true, "SHADER: [ID 3] Failed to compile fragment shader code|SHADER: [ID 3] Compile error: 0:13(3): error: syntax error, unexpected ';'",
        "shaders/planet.fs line 12: error: syntax error, unexpected ';'")]
    [InlineData(false, "SHADER: [ID 4] Failed to compile vertex shader code|SHADER: [ID 4] Compile error: 0(7) : error C1008: undefined variable \"pos\"",
        "shaders/planet.vs line 7: error C1008: undefined variable \"pos\"")]
    [InlineData(false, "SHADER: [ID 4] Failed to compile vertex shader code|SHADER: [ID 4] Compile error: ERROR: 0:9: 'x' : undeclared identifier",
        "shaders/planet.vs line 9: 'x' : undeclared identifier")]
    [InlineData(false, "SHADER: [ID 5] Failed to link shader program|SHADER: [ID 5] Link error: error: fragment shader lacks `main'",
        "shaders/planet.fs: the program does not link: error: fragment shader lacks `main'")]
    [InlineData(false, "", "shaders/planet.fs: it does not compile (the driver gave no log)")]
    public void CompileLog_NamesTheFileAndTheLineAsWritten(bool instanced, string log, string expected)
    {
        // Splitting an empty string would give one empty line, so the case without a log gets an
        // empty list.
        var lines = log.Length == 0 ? [] : log.Split('|').ToList();
        Assert.EndsWith(expected, ShaderCompileLog.Describe("planet", lines, instanced));
    }
}
