using System.Text.RegularExpressions;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Compiled shader programs and the passing of material parameters. Every uniform a shader declares gets the
/// material's parameter of the same name (floats, ints, vec2/3/4 from vectors and colours, sampler2D from
/// textures), or a default: white for "_Color"/"_TintColor" and the main texture, zero otherwise. The engine
/// sets mvp/matModel/matNormal, "_MainTex_ST" (scale xy, offset zw), "_AmbientColor", "_LightCount",
/// "_LightColor[4]", "_LightPosition[4]", "_LightDirection[4]" and "_CameraPosition". The instanced variant of
/// a program is compiled with INSTANCED defined. Owned by the window back end. Main thread.
/// </summary>
sealed unsafe partial class RaylibShaderStore : IDisposable
{
    /// <summary>
    /// Locate drops samplers beyond this count, and Apply clears this many texture maps.
    /// </summary>
    const int MaxSamplers = 7;
    /// <summary>
    /// Index in a shader's location table of the sampler for material map 0. Map i uses entry 15 +
    /// i, so slot 2 is entry 17.
    /// </summary>
    const int MapDiffuseLocation = 15;

    /// <summary>
    /// Names kept out of Params and Samplers, so that a material's value or a zero default does not
    /// overwrite what the engine or raylib sets.
    /// </summary>
    static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0", "_MainTex_ST",
        "_AmbientColor", "_LightCount", "_LightColor", "_LightPosition", "_LightDirection", "_CameraPosition",
    };

    /// <summary>
    /// A compiled program with the locations looked up once after compiling. A location of -1 means
    /// the program has no such active uniform, and the send is skipped.
    /// </summary>
    internal sealed class Program
    {
        public RL.Shader Gpu;
        public (string name, string type, int loc)[] Params = [];
        public (string name, int slot)[] Samplers = [];
        /// <summary>
        /// Starts different from the store's stamp, which begins at 0, so the first Apply sends the
        /// lights.
        /// </summary>
        public int LightStamp = -1;
        public int LocMainTexSt = -1, LocAmbient = -1, LocLightCount = -1, LocLightColor = -1, LocLightPos = -1, LocLightDir = -1, LocCamera = -1;
    }

    /// <summary>
    /// Keyed by shader and instanced flag. A null value records a failure, so it is not compiled
    /// again on each draw, and several keys can share the lit program.
    /// </summary>
    readonly Dictionary<(Shader, bool), Program?> _programs = new();
    /// <summary>
    /// Holds shader names, so a shader that fails in both variants is logged once.
    /// </summary>
    readonly HashSet<string> _reported = new();
    readonly RaylibTextureStore _textures;
    /// <summary>
    /// Its Maps pointer is native memory, allocated with the default material and freed in Dispose.
    /// </summary>
    RL.Material _material;
    int _lightStamp;
    Vector4[] _lightColor = new Vector4[SceneRenderer.MaxLights], _lightPos = new Vector4[SceneRenderer.MaxLights], _lightDir = new Vector4[SceneRenderer.MaxLights];
    int _lightCount;
    Vector4 _ambient;
    Vector3 _camera;

    public RaylibShaderStore(RaylibTextureStore textures)
    {
        _textures = textures;
        _material = RL.Raylib.LoadMaterialDefault();
    }

    /// <summary>The raylib material to draw with after <see cref="Apply"/>.</summary>
    public RL.Material Material => _material;

    /// <summary>
    /// Takes at most SceneRenderer.MaxLights lights, the fixed size of the arrays. Entries past the
    /// new count keep old values, which are not sent.
    /// </summary>
    public void SetFrameLights(ReadOnlySpan<LightData> lights, Color ambient, Vector3 camera)
    {
        _lightStamp++;
        _lightCount = lights.Length;
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            _lightColor[i] = l.color.ToVector4();
            // The spare fourth components carry data: the range here, and in the direction 1 for a
            // directional light or 0 for other types.
            _lightPos[i] = new Vector4(l.position, l.range);
            _lightDir[i] = new Vector4(l.direction, l.type == LightType.Directional ? 1 : 0);
        }
        _ambient = ambient.ToVector4();
        _camera = camera;
    }

    /// <summary>
    /// The compiled program. A shader that fails to compile is reported once and replaced by the lit shader;
    /// null when even that fails (nothing is drawn with it).
    /// </summary>
    public Program? Get(Shader shader, bool instanced)
    {
        // A hit may hand back null, which is a remembered failure.
        if (_programs.TryGetValue((shader, instanced), out var p)) return p;
        p = Compile(shader, instanced);
        if (p is null)
        {
            var lit = ShaderLibrary.Lit;
            // The recursion ends at the lit shader, which has no further fallback. The result is
            // stored under the failed shader's own key, so later lookups find it directly.
            p = lit == shader ? null : Get(lit, instanced);
        }
        _programs[(shader, instanced)] = p;
        return p;
    }

    /// <summary>Binds the program and sends the material's parameters and this frame's lights.</summary>
    public void Apply(Program p, Material? m)
    {
        var sh = p.Gpu;
        _material.Shader = sh;
        // Clears the previous draw's textures, which would otherwise stay bound for a program that
        // uses fewer samplers.
        for (int i = 0; i < MaxSamplers; i++) _material.Maps[i].Texture = default;
        // raylib multiplies this colour into its colDiffuse uniform; white leaves the shader's
        // result unchanged.
        _material.Maps[0].Color = new RL.Color(255, 255, 255, 255);
        // Uniform values stay with a GL program, so one send per stamp is enough however many
        // draws use it.
        if (p.LightStamp != _lightStamp) SendLights(p);
        var st = m is null ? new Vector4(1, 1, 0, 0) : new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (p.LocMainTexSt >= 0) RL.Raylib.SetShaderValue(sh, p.LocMainTexSt, st, RL.ShaderUniformDataType.Vec4);
        foreach (var (name, type, loc) in p.Params) SendParam(sh, loc, type, name, m);
        // A missing material or texture ends up as the texture store's white texture.
        foreach (var (name, slot) in p.Samplers) _material.Maps[slot].Texture = _textures.Get(m?.GetTexture(name));
    }

    void SendLights(Program p)
    {
        p.LightStamp = _lightStamp;
        var sh = p.Gpu;
        if (p.LocAmbient >= 0) RL.Raylib.SetShaderValue(sh, p.LocAmbient, _ambient, RL.ShaderUniformDataType.Vec4);
        if (p.LocLightCount >= 0) RL.Raylib.SetShaderValue(sh, p.LocLightCount, _lightCount, RL.ShaderUniformDataType.Int);
        if (p.LocCamera >= 0) RL.Raylib.SetShaderValue(sh, p.LocCamera, _camera, RL.ShaderUniformDataType.Vec3);
        // With no lights the count of 0 has been sent, and the array uniforms keep their earlier
        // values.
        if (_lightCount == 0) return;
        if (p.LocLightColor >= 0) RL.Raylib.SetShaderValueV(sh, p.LocLightColor, _lightColor, RL.ShaderUniformDataType.Vec4, _lightCount);
        if (p.LocLightPos >= 0) RL.Raylib.SetShaderValueV(sh, p.LocLightPos, _lightPos, RL.ShaderUniformDataType.Vec4, _lightCount);
        if (p.LocLightDir >= 0) RL.Raylib.SetShaderValueV(sh, p.LocLightDir, _lightDir, RL.ShaderUniformDataType.Vec4, _lightCount);
    }

    /// <summary>
    /// Sends one uniform by its declared GLSL type; a bool travels as an int. Types not listed,
    /// such as mat4, are not sent and keep the program's own value.
    /// </summary>
    static void SendParam(RL.Shader sh, int loc, string type, string name, Material? m)
    {
        switch (type)
        {
            case "float": RL.Raylib.SetShaderValue(sh, loc, m?.GetFloat(name) ?? 0f, RL.ShaderUniformDataType.Float); break;
            case "int" or "bool": RL.Raylib.SetShaderValue(sh, loc, m?.GetInt(name) ?? 0, RL.ShaderUniformDataType.Int); break;
            case "vec2": { var v = VectorOf(m, name); RL.Raylib.SetShaderValue(sh, loc, new Vector2(v.X, v.Y), RL.ShaderUniformDataType.Vec2); break; }
            case "vec3": { var v = VectorOf(m, name); RL.Raylib.SetShaderValue(sh, loc, new Vector3(v.X, v.Y, v.Z), RL.ShaderUniformDataType.Vec3); break; }
            case "vec4": RL.Raylib.SetShaderValue(sh, loc, VectorOf(m, name), RL.ShaderUniformDataType.Vec4); break;
        }
    }

    /// <summary>
    /// The material's own vector wins. White as the colour default keeps a shader that multiplies
    /// by it from turning black.
    /// </summary>
    static Vector4 VectorOf(Material? m, string name)
    {
        if (m is not null && m.Vectors.TryGetValue(name, out var v)) return v;
        return name is "_Color" or "_TintColor" ? Vector4.One : Vector4.Zero;
    }

    Program? Compile(Shader shader, bool instanced)
    {
        string vs = instanced ? WithDefine(shader.VertexSource, "INSTANCED") : shader.VertexSource;
        string fs = instanced ? WithDefine(shader.FragmentSource, "INSTANCED") : shader.FragmentSource;
        RL.Shader gpu = default;
        var compileLog = RaylibHooks.Capture(() => gpu = RL.Raylib.LoadShaderFromMemory(vs, fs));
        // A failed compile hands back raylib's default program, whose locations the 2D drawing relies on: leave it be.
        if (gpu.Id == 0 || gpu.Id == RL.Rlgl.GetShaderIdDefault())
        {
            // Reported once per shader (the instanced variant fails the same way), counted as a failure of the run.
            if (_reported.Add(shader.name))
                Failures.Report($"compiling shader '{shader.name}'", ShaderCompileLog.Describe(shader.name, compileLog, instanced) + "; drawing with the lit shader instead");
            return null;
        }
        if (instanced) gpu.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(gpu, "instanceTransform");
        var p = new Program { Gpu = gpu };
        Locate(p, vs + "\n" + fs);
        return p;
    }

    /// <summary>
    /// Fills in the program's locations. The source is both stages joined, so a uniform declared in
    /// each is found twice and kept once.
    /// </summary>
    void Locate(Program p, string source)
    {
        var sh = p.Gpu;
        int Loc(string n) => RL.Raylib.GetShaderLocation(sh, n);
        p.LocMainTexSt = Loc("_MainTex_ST");
        p.LocAmbient = Loc("_AmbientColor");
        p.LocLightCount = Loc("_LightCount");
        p.LocLightColor = Loc("_LightColor");
        p.LocLightPos = Loc("_LightPosition");
        p.LocLightDir = Loc("_LightDirection");
        p.LocCamera = Loc("_CameraPosition");
        // Group 3 is the array suffix: arrays are skipped here, and only the engine's light arrays
        // are sent.
        var declared = UniformDecl().Matches(source)
            .Where(x => !x.Groups[3].Success && !EngineUniforms.Contains(x.Groups[2].Value))
            .Select(x => (type: x.Groups[1].Value, name: x.Groups[2].Value))
            .DistinctBy(x => x.name).ToList();
        // The GLSL compiler removes unused uniforms; their location is -1 and they are dropped
        // here.
        p.Params = declared.Where(d => d.type != "sampler2D")
            .Select(d => (d.name, d.type, loc: Loc(d.name))).Where(x => x.loc >= 0).ToArray();
        // The main texture takes unit 0, the others the following units, in declaration order.
        var samplers = declared.Where(d => d.type == "sampler2D").OrderBy(d => d.name == "_MainTex" ? 0 : 1)
            .Take(MaxSamplers).Select((d, i) => (d.name, slot: i)).ToArray();
        // The location table is reached through a pointer, so these writes also show in p.Gpu.
        // Clearing first removes the entries raylib's loader filled in. With _Glow declared before
        // _MainTex, _MainTex still gets entry 15 and _Glow entry 16.
        for (int i = 0; i < MaxSamplers; i++) sh.Locs[MapDiffuseLocation + i] = -1;
        foreach (var (name, slot) in samplers) sh.Locs[MapDiffuseLocation + slot] = Loc(name);
        p.Samplers = samplers;
    }

    /// <summary>
    /// GLSL wants #version ahead of other code, so the define goes on the line after it, or at the
    /// very start when there is no #version.
    /// </summary>
    static string WithDefine(string source, string symbol)
    {
        int version = source.IndexOf("#version", StringComparison.Ordinal);
        int eol = version < 0 ? -1 : source.IndexOf('\n', version);
        return eol < 0 ? $"#define {symbol}\n{source}" : source.Insert(eol + 1, $"#define {symbol}\n");
    }

    /// <summary>
    /// Captures type, name and array suffix: "uniform vec4 _Tint;" gives vec4 and _Tint. A list
    /// such as "uniform float a, b;" or a precision qualifier does not match, so such uniforms get
    /// no material value.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(\w+)\s+(\w+)\s*(\[[^\]]*\])?\s*;")]
    private static partial Regex UniformDecl();

    public void Dispose()
    {
        // Shaders that fell back to lit share its program, so Distinct keeps it from being
        // unloaded twice.
        foreach (var p in _programs.Values.OfType<Program>().Distinct())
            RL.Raylib.UnloadShader(p.Gpu);
        _programs.Clear();
        // Frees the map array alone. raylib's UnloadMaterial would also unload the shader, already
        // gone, and textures that belong to the texture store.
        RL.Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
