/*
 * Checks how rendering answers bad or missing input: window sizes, displays, shader names, texture
 * paths, line indices, and renderers without a mesh or material. Most tests make one call and
 * check that the exception names the offending value. The others step frames in a RenderHarness
 * and check that a broken or incomplete object does not stop the rest from being drawn.
 */
using Tests.Shared;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Robustness;

public class RenderInputTests
{
    /// <summary>
    /// In order: no separator, a zero width, text that is not a number, and a negative height.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("0x720")]
    [InlineData("axb")]
    [InlineData("1280x-5")]
    public void WindowSize_BadText_IsRejectedNamingIt(string text)
    {
        var e = Assert.Throws<FormatException>(() => WindowOptions.ParseSize(text));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void Window_OnADisplayThatDoesNotAnswer_FailsNamingIt()
    {
        // X displays are only tested on Linux; elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        // Must be set before the window is created, and relies on no X server listening at this
        // number.
        using var _ = NativeEnvironment.Set("DISPLAY", ":1999");
        var e = Assert.Throws<InvalidOperationException>(() => RenderModule.CreateWindow(new WindowOptions()));
        Assert.Equal("nothing answers on the X display ':1999'", e.Message);
    }

    [Fact]
    public void WindowSize_GoodText_Parses() => Assert.Equal((800, 600), WindowOptions.ParseSize("800x600"));

    [Fact]
    public void UnknownShader_NamesTheMissingFile()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShaderLibrary.Find("no_such_shader"));
        Assert.Contains("no_such_shader.vs", e.Message);
        // The lit shader exists, but a name that steps out of the folder is refused as a bad
        // argument, not as a missing file.
        Assert.Throws<ArgumentException>(() => ShaderLibrary.Find("../lit"));
    }

    [Fact]
    public void MissingTexture_NamesTheFile()
    {
        var e = Assert.Throws<FileNotFoundException>(() => Texture2D.LoadFromFile("/nowhere/rock.png"));
        Assert.Contains("/nowhere/rock.png", e.Message);
    }

    [Fact]
    public void FailingDraw_IsLoggedOnce_CountedEveryFrame_AndTheOtherRenderersStillDraw()
    {
        using var h = new RenderHarness(backend: new FaultyBackend("Bad"));
        using var log = new MemoryLogSink();
        h.AddCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        // The failing object is added first, so the good one also shows that drawing goes on after
        // a failure.
        foreach (var name in new[] { "Bad", "Good" })
        {
            var o = new SceneObject(name);
            o.AddComponent<PrimitiveMesh>();
            o.AddComponent<MeshRenderer>();
            h.Add(o);
        }
        h.Frames(3);
        // One draw after three frames: the back end holds the latest frame's draws only.
        Assert.Equal("Good", Assert.Single(h.Backend.Draws).objectName);
        // The same failure happens in all three frames but is logged once, while the exception
        // count below rises each time.
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("in drawing 'Bad': ") && l.Contains("index 9"));
        Assert.Equal(3, h.Runner.ExceptionCount);
    }

    [Fact]
    public void LinePoint_OutOfRange_SaysWhich()
    {
        // A new line has fewer than three points, so index 2 is out of range. No scene or harness
        // is needed.
        var line = new SceneObject("L").AddComponent<LineRenderer>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("2", e.Message);
    }

    [Fact]
    public void RendererWithoutMesh_DrawsNothing_AndWithoutMaterial_DrawsDefaultLit()
    {
        using var h = new RenderHarness();
        h.AddCamera(new Vector3(0, 0, -5), Quaternion.Identity);
        var noMesh = new SceneObject("NoMesh");
        noMesh.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderLibrary.Lit);
        // The filter is present but holds no mesh, so the renderer has a material and nothing to
        // draw.
        noMesh.AddComponent<MeshFilter>();
        h.Add(noMesh);
        var noMaterial = new SceneObject("NoMaterial");
        noMaterial.AddComponent<PrimitiveMesh>().shape = PrimitiveShape.Sphere;
        noMaterial.AddComponent<MeshRenderer>();
        h.Add(noMaterial);
        h.Frames(2);
        var draw = Assert.Single(h.Backend.Draws);
        Assert.Equal("NoMaterial", draw.objectName);
        // The very same instance, so changing the default material affects each renderer that
        // falls back on it.
        Assert.Same(h.Module.SceneRenderer.defaultMaterial, draw.material);
        Assert.Equal(0, h.Runner.ExceptionCount);
    }
}
