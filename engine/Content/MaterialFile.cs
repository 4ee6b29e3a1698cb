/*
 * Turns a material's JSON into a Material in one pass: the shader is loaded first because the
 * Material is constructed from it, then the render queue and the parameters are set on it.
 * SetParameter picks the setter from the JSON kind of the value and, for strings and arrays, from
 * its content. Value problems travel up as ValueError, which knows no file, and SetParameters
 * turns them into a ContentLoadException carrying the file label and the parameter name.
 */
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Material files (content/materials/NAME.json):
/// <code>
/// { "shader": "shaders/Planet", "renderQueue": 2000,
///   "parameters": { "_TintColor": "#FF3300", "_BeginOfCore": 0.4, "_PlanetCenter": [0, 0, 0], "_MainTex": "textures/Rock" } }
/// </code>
/// A number sets a float, an array of 2 to 4 numbers a vector, "#RRGGBB(AA)" or [r, g, b, a] under a name ending in
/// "Color" a colour, any other string a texture by content path (through the Texture2D loader).
/// </summary>
public static class MaterialFile
{
    public static Material Load(string path)
    {
        var file = AssetLoaders.RequireFile(path, ".json");
        string label = ContentRoot.Describe(file);
        using var doc = SceneFileReader.Parse(ContentFile.ReadText(file), label);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var sh) || sh.ValueKind != JsonValueKind.String)
            throw Error(label, "shader", "a material needs \"shader\": \"shaders/Name\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("shader" or "renderQueue" or "parameters")) throw Error(label, p.Name, "unknown key (allowed: shader, renderQueue, parameters)");
        Shader shader;
        // Whatever the shader loader throws is reported against this material's "shader" key, so
        // the message leads to the file that asked for it.
        try { shader = AssetLoaders.Load<Shader>(sh.GetString()!); }
        catch (Exception e) { throw Error(label, "shader", $"cannot load shader '{sh.GetString()}': {e.Message}"); }
        var material = new Material(shader) { name = Path.GetFileNameWithoutExtension(file) };
        // Without the key the material keeps the queue it was constructed with. A fractional
        // number such as 2000.5 does not fit an int and is refused.
        if (root.TryGetProperty("renderQueue", out var q))
            material.renderQueue = q.TryGetInt32(out int rq) ? rq : throw Error(label, "renderQueue", "expected a whole number");
        if (root.TryGetProperty("parameters", out var ps)) SetParameters(material, ps, label);
        return material;
    }

    static void SetParameters(Material m, JsonElement ps, string label)
    {
        if (ps.ValueKind != JsonValueKind.Object) throw Error(label, "parameters", "expected an object of parameter names and values");
        foreach (var p in ps.EnumerateObject())
        {
            try { SetParameter(m, p.Name, p.Value); }
            catch (ValueError e) { throw Error(label, "parameters." + p.Name, e.Message); }
        }
    }

    static void SetParameter(Material m, string name, JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                m.SetFloat(name, FieldValueReader.FiniteFloat(v, name));
                return;
            // Tested before the plain string case, which would otherwise take "#FF3300" for a
            // texture path.
            case JsonValueKind.String when v.GetString()!.StartsWith('#'):
                m.SetColor(name, FieldValueReader.ParseHexColor(v.GetString()!, name));
                return;
            case JsonValueKind.String:
                m.SetTexture(name, LoadTexture(v.GetString()!, name));
                return;
            // An array of another length, or with one item that is not a number, falls through to
            // the default error.
            case JsonValueKind.Array when v.GetArrayLength() is >= 2 and <= 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number):
                var f = v.EnumerateArray().Select(e => FieldValueReader.FiniteFloat(e, name)).ToArray();
                // Missing z becomes 0; missing w becomes 1 under a name ending in "Color", else 0.
                // So [1, 0.5, 0] gives (1, 0.5, 0, 1) for "_TintColor" but (1, 0.5, 0, 0) for
                // "_PlanetCenter". The suffix match is case-sensitive.
                var vec = new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : name.EndsWith("Color", StringComparison.Ordinal) ? 1 : 0);
                m.SetVector(name, vec);
                return;
            default:
                throw new ValueError(name, $"expected a number, a vector [x, y(, z, w)], a colour \"#RRGGBB\" or a texture path, got {v.GetRawText()}");
        }
    }

    static Texture2D LoadTexture(string path, string name)
    {
        // Asked first so that a program running without a texture loader gets this precise
        // message.
        if (!AssetLoaders.CanLoad(typeof(Texture2D))) throw new ValueError(name, $"cannot load texture '{path}': no texture loader is registered");
        try { return AssetLoaders.Load<Texture2D>(path); }
        catch (Exception e) { throw new ValueError(name, $"cannot load texture '{path}': {e.Message}", e); }
    }

    /// <summary>
    /// The two nulls are the object and component, which a material does not have.
    /// </summary>
    static ContentLoadException Error(string label, string field, string problem) => new(label, null, null, field, problem);
}
