namespace Engine.Rendering;

/// <summary>
/// A shader with named parameters (floats, vectors, colours, textures), passed to it as uniforms of the same name.
/// Main thread.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader) => this.shader = shader;

    /// <summary>A copy with the same shader and parameters.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        renderQueue = source.renderQueue;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
    }

    public Shader shader { get; set; }
    public string name { get; set; } = "Material";
    public int renderQueue { get; set; } = 2000;

    /// <summary>Increases whenever a parameter changes.</summary>
    public int version { get; private set; }

    public Vector2 mainTextureOffset { get; set { field = value; version++; } }
    public Vector2 mainTextureScale { get; set { field = value; version++; } } = Vector2.One;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>True when the shader declares the parameter or it has been set on this material.</summary>
    public bool HasProperty(string name) =>
        shader.HasUniform(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) { _floats[name] = value; version++; }
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }

    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.white;
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture2D? texture) { _textures[name] = texture; version++; }

    /// <summary>
    /// Offset of a texture's coordinates. For "_MainTex" this is <see cref="mainTextureOffset"/>; other textures
    /// keep scale and offset in the vector NAME_ST (scale xy, offset zw), which shaders may declare.
    /// </summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == "_MainTex") { mainTextureOffset = offset; return; }
        var st = TextureSt(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == "_MainTex") { mainTextureScale = scale; return; }
        var st = TextureSt(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (name == "_MainTex") return mainTextureOffset;
        var st = TextureSt(name);
        return new Vector2(st.Z, st.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        if (name == "_MainTex") return mainTextureScale;
        var st = TextureSt(name);
        return new Vector2(st.X, st.Y);
    }

    Vector4 TextureSt(string name) => _vectors.TryGetValue(name + "_ST", out var v) ? v : new Vector4(1, 1, 0, 0);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;
}
