/*
 * Breaks one line of the planet's fragment shader in a copy of the content, points a windowed
 * child run at that copy, and checks the error line, the exception count and the screenshot. The
 * run must still play its 30 frames.
 */
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace App.Tests.Window;

/// <summary>A shader of the content that does not compile, in a real window.</summary>
public class BrokenShaderWindowTests
{
    [WindowFact]
    public void ShaderThatDoesNotCompile_IsReportedWithItsFileAndLine_Counted_AndThePlanetStillDrawn()
    {
        using var content = new ContentCopy();
        var planet = content.PathOf("shaders/planet.fs");
        var lines = File.ReadAllLines(planet);
        // FindIndex gives -1 when no line matches, so the assertion below guards the indexing.
        int broken = Array.FindIndex(lines, l => l.StartsWith("uniform float _IsCube;"));
        Assert.True(broken >= 0, "planet.fs declares _IsCube");
        // An initialiser without a value is a syntax error; replacing the line in place keeps the
        // numbering of the others.
        lines[broken] = "uniform float _IsCube = ;";
        File.WriteAllLines(planet, lines);
        string shot = Path.Combine(content.Root, "shot.png");

        var run = AppRun.InChildProcess(new Dictionary<string, string> { [ContentRoot.EnvironmentVariable] = content.Root, ["LP_NUM_THREADS"] = "0" },
            "--scene", "Planet_Rocky_Gaia", "--window", "320x240", "--frames", "30", "--screenshot", shot);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n'), l => l.Contains("compiling shader 'planet'"));
        Assert.Contains($"shaders/planet.fs line {broken + 1}: error:", line);
        Assert.EndsWith("drawing with the lit shader instead", line.TrimEnd());
        Assert.Contains("ran 30 frames of 'Planet_Rocky_Gaia', 1 exceptions", run.Output);
        // The planet is drawn meanwhile, lit, in the middle of the sky.
        var picture = Texture2D.LoadFromFile(shot);
        var middle = picture.GetPixel(picture.width / 2, picture.height / 2);
        Assert.True(middle.r + middle.g + middle.b > 0.3f, $"middle {middle}");
    }
}
