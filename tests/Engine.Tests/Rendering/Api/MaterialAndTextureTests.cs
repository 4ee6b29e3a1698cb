/*
 * Exercises materials, textures and their loading without drawing a frame. The material tests work
 * on objects in memory, while the texture tests write PNG files to uniquely named temporary paths
 * and read them back, directly or through the asset loaders. The content root and the loader cache
 * are static state, so the test that changes them also has to put them back.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class MaterialAndTextureTests
{
    [Fact]
    public void RendererMaterial_CopiesTheSharedOneOnFirstAccessOnly()
    {
        var shared = new Material(ShaderLibrary.Lit);
        shared.SetFloat("_Glow", 1);
        var o = new SceneObject("A");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        // The first read makes the copy and also puts it in the sharedMaterial slot, so both
        // properties now give the same object. The material assigned earlier is no longer tied to
        // the renderer and keeps its _Glow of 1.
        var own = r.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.material);
        Assert.Same(own, r.sharedMaterial);
        own.SetFloat("_Glow", 5);
        Assert.Equal(1, shared.GetFloat("_Glow"));
        Assert.Equal(5, own.GetFloat("_Glow"));
    }

    [Theory]
    [InlineData("_MainTex")]
    [InlineData("_Detail")]
    public void TextureOffsetAndScale_AreKeptPerTexture(string texture)
    {
        var m = new Material(ShaderLibrary.Unlit);
        Assert.Equal(Vector2.One, m.GetTextureScale(texture));
        m.SetTextureOffset(texture, new Vector2(0.25f, 0.5f));
        m.SetTextureScale(texture, new Vector2(0.25f, 0.25f));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset(texture));
        Assert.Equal(new Vector2(0.25f, 0.25f), m.GetTextureScale(texture));
        // mainTextureOffset reads the _MainTex entry, so only that row can check it.
        if (texture == "_MainTex") Assert.Equal(new Vector2(0.25f, 0.5f), m.mainTextureOffset);
    }

    [Fact]
    public void LitShader_DeclaresTheParametersMaterialsSet()
    {
        var m = new Material(ShaderLibrary.Lit);
        Assert.True(m.HasProperty("_MainTex"));
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_PlanetCenter"));
    }

    [Fact]
    public void Png_RoundTrip_KeepsPixelsWithRowZeroAtTheBottom()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.red);
        // Red and blue sit in opposite corners, so a flip on saving that loading did not undo
        // would move them.
        tex.SetPixel(2, 1, Color.blue);
        tex.SetPixel(1, 1, new Color(0, 1, 0, 0.5f));
        tex.Apply();
        string path = Path.Combine(Path.GetTempPath(), $"kestrune-tex-{Guid.NewGuid():N}.png");
        try
        {
            tex.SaveToPng(path);
            var back = Texture2D.LoadFromFile(path);
            Assert.Equal((3, 2), (back.width, back.height));
            Assert.Equal(Color.red, back.GetPixel(0, 0));
            Assert.Equal(Color.blue, back.GetPixel(2, 1));
            // The file keeps 8 bits per channel: 0.5 × 255 = 127.5 comes back as 128, or about
            // 0.502. Three decimals are enough to tell that from 127, which would be 0.498.
            Assert.Equal(128 / 255f, back.GetPixel(1, 1).a, 3);
            // This pixel was not set, so a new texture has to start out clear.
            Assert.Equal(Color.clear, back.GetPixel(1, 0));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ContentTextures_LoadThroughTheAssetLoaders()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"kestrune-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "textures"));
        File.WriteAllText(Path.Combine(dir, Engine.Content.ContentRoot.BuildListFile), "[]");
        try
        {
            Engine.Content.ContentRoot.Use(dir);
            Texture2D.Solid(Color.green).SaveToPng(Path.Combine(dir, "textures", "grass.png"));
            var tex = Engine.Content.AssetLoaders.Load<Texture2D>("textures/grass");
            Assert.Equal(Color.green, tex.GetPixel(0, 0));
            Assert.Same(tex, Engine.Content.AssetLoaders.Load<Texture2D>("textures/grass"));
        }
        finally
        {
            // Both resets matter to later tests: the root would otherwise point at a deleted
            // folder, and the cache would still answer for "textures/grass".
            Engine.Content.ContentRoot.Use(null);
            Engine.Content.AssetLoaders.ClearCache();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void LitShaderOfTheLibrary_IsTheOneMaterialFilesLoad() =>
        Assert.Same(ShaderLibrary.Lit, Engine.Content.AssetLoaders.Load<Shader>("shaders/lit"));
}
