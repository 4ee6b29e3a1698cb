using Engine.Rendering;

namespace Engine.Tests.Rendering.Robustness;

public class RenderInputTests
{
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
    public void WindowSize_GoodText_Parses() => Assert.Equal((800, 600), WindowOptions.ParseSize("800x600"));

    [Fact]
    public void UnknownShader_NamesTheMissingFile()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShaderLibrary.Find("no_such_shader"));
        Assert.Contains("no_such_shader.vs", e.Message);
        Assert.Throws<ArgumentException>(() => ShaderLibrary.Find("../lit"));
    }

    [Fact]
    public void MissingTexture_NamesTheFile()
    {
        var e = Assert.Throws<FileNotFoundException>(() => Texture2D.LoadFromFile("/nowhere/rock.png"));
        Assert.Contains("/nowhere/rock.png", e.Message);
    }

    [Fact]
    public void LinePoint_OutOfRange_SaysWhich()
    {
        var line = new SceneObject("L").AddComponent<LineRenderer>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("2", e.Message);
    }

    [Fact]
    public void BrokenRendererMesh_DoesNotStopTheFrame()
    {
        using var h = new RenderHarness();
        h.AddCamera(Vector3.Zero, Quaternion.Identity);
        var o = new SceneObject("NoMesh");
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderLibrary.Lit);
        o.AddComponent<MeshFilter>();
        h.Add(o);
        h.Frames(2);
        Assert.Empty(h.Backend.Draws);
        Assert.Equal(0, h.Runner.ExceptionCount);
    }
}
