/*
 * Turns parsed JSON into SceneObject hierarchies, with one reader instance per file because the
 * root list and the queued steps build up in its fields. Callers run Parse first, then ReadScene
 * or ReadTemplate once on the resulting document. BuildObject recurses through the children,
 * creates the components and queues closures for fields and overrides, which RunSecondPass runs
 * when the whole tree exists. Those closures hold JsonElements, so the document must stay
 * undisposed until the read method returns. References inside field values come back through
 * FindByPath, which searches the collected roots.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file, detached from any scene. First pass: objects, children,
/// template instances and components; second pass: component fields and template overrides, so references may
/// point at objects written later in the file. Every failure becomes one <see cref="ContentLoadException"/>.
/// </summary>
sealed class SceneFileReader
{
    static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];
    static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    /// <summary>
    /// Has no "components", "children" or "template": an override changes what the template already
    /// contains and cannot add to its structure.
    /// </summary>
    static readonly string[] OverrideKeys = ["path", "type", "enabled", "fields", "name", "tag", "layer", "active", "position", "rotation", "scale"];

    readonly string _file;
    /// <summary>
    /// A root is added only after its whole subtree is built, so the list is complete only when the
    /// second pass starts.
    /// </summary>
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Steps are queued in the order the objects are walked: an object's own component fields, then
    /// those of its children, then its overrides.
    /// </summary>
    readonly List<Action> _secondPass = new();
    readonly FieldValueReader _values;

    public SceneFileReader(string file)
    {
        _file = file;
        // Only the method is handed over here; the roots it searches are read at the time of each
        // lookup.
        _values = new FieldValueReader(FindByPath);
    }

    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentLoadException(file, null, null, null, $"malformed JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {FirstSentence(e.Message)}", e);
        }
        // When the check throws, the caller never receives the document, so it is disposed here.
        // On success the caller owns it and must dispose it.
        try { RejectDuplicateKeys(doc.RootElement, file, null, null, null); }
        catch { doc.Dispose(); throw; }
        return doc;
    }

    // JSON lets a key appear twice and a reader keeps one of the values without a word; a content file must say
    // which it means. The walk names objects ("Rig/Camera") and components the way the reader's errors do.
    static void RejectDuplicateKeys(JsonElement e, string file, string? obj, string? component, string? field)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // Items are named by index, so a repeated key in the second item of "points" is
            // reported as "points[1].x".
            foreach (var item in e.EnumerateArray()) RejectDuplicateKeys(item, file, obj, component, $"{field}[{i++}]");
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // Ordinal comparison makes "speed" and "Speed" two different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // Nested keys are joined with dots, as in "settings.count"; a null or empty prefix
            // leaves the bare name.
            string key = string.IsNullOrEmpty(field) ? p.Name : $"{field}.{p.Name}";
            if (!seen.Add(p.Name)) throw new ContentLoadException(file, obj, component, key, "the key is written twice; keep one");
            // Null marks the level of an object, component or override, where names like
            // "children" have structural meaning. Inside "fields" the prefix is "" or longer, so
            // an authored field that happens to be called "children" is walked as plain data.
            bool objectLevel = field is null;
            if (objectLevel && p.Name is "objects" or "children" && p.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var child in p.Value.EnumerateArray())
                {
                    // Falls back to the position, such as "children[1]", when the child has no
                    // usable name.
                    string name = NameOf(child, "name") ?? $"{p.Name}[{i}]";
                    RejectDuplicateKeys(child, file, obj is null ? name : $"{obj}/{name}", null, null);
                    i++;
                }
            }
            else if (objectLevel && p.Name is "components" or "overrides" && p.Value.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var c in p.Value.EnumerateArray())
                {
                    // An override's "path" extends the object path, so the message names the child
                    // it targets; an entry without a path stays on the object itself.
                    var at = NameOf(c, "path") is { } path ? $"{obj}/{path}" : obj;
                    // An override without a type is about the object, so it gets no component
                    // label, while an untyped component is named by its index.
                    RejectDuplicateKeys(c, file, at, NameOf(c, "type") ?? (p.Name == "components" ? $"components[{i}]" : null), null);
                    i++;
                }
            }
            else if (objectLevel && p.Name == "fields") RejectDuplicateKeys(p.Value, file, obj, component, "");
            else RejectDuplicateKeys(p.Value, file, obj, component, key);
        }
    }

    /// <summary>
    /// Returns null instead of failing on a wrong shape, because this walk runs before the reader
    /// has checked any shapes.
    /// </summary>
    static string? NameOf(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

    static string FirstSentence(string message)
    {
        // The parser's message ends with its own zero-based position; it is cut off because Parse
        // already writes the one-based one.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    /// <summary>Reads the "objects" list of a scene file into root objects.</summary>
    public List<SceneObject> ReadScene(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) Fail(null, null, null, "a scene file must be a JSON object with an \"objects\" list");
        CheckKeys(root, ["objects"], null, null);
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            Fail(null, null, null, "a scene file needs an \"objects\" list");
        int i = 0;
        // The label "objects[2]" is used only in messages; an object without a name is actually
        // called "Object".
        foreach (var o in objects.EnumerateArray()) _roots.Add(BuildObject(o, null, null, $"objects[{i++}]", "Object"));
        RunSecondPass();
        return _roots;
    }

    /// <summary>Reads a template file: one object at the top level.</summary>
    public SceneObject ReadTemplate(JsonElement root, string defaultName)
    {
        var obj = BuildObject(root, null, null, defaultName, defaultName);
        _roots.Add(obj);
        RunSecondPass();
        return obj;
    }

    void RunSecondPass()
    {
        // No step may queue another one, since adding to a list while it is being enumerated
        // throws.
        foreach (var step in _secondPass) step();
    }

    /// <param name="label">How messages name the object when it has no name of its own ("objects[2]").</param>
    SceneObject BuildObject(JsonElement e, Transform? parent, string? parentWhere, string label, string defaultName)
    {
        string Under(string n) => parentWhere is null ? n : parentWhere + "/" + n;
        // Starts from the label, so that an error in reading the name itself can still say which
        // object it is in.
        string where = Under(label);
        if (e.ValueKind != JsonValueKind.Object) Fail(where, null, null, $"an object must be a JSON object, got {e.ValueKind}");
        string? name = e.TryGetProperty("name", out var n) ? ReadString(n, where, "name") : null;
        if (name is not null) where = Under(name);
        CheckKeys(e, ObjectKeys, where, null);
        // An instance starts as a copy of the template and keeps the template's name unless this
        // file gives one.
        var obj = e.TryGetProperty("template", out var tp) ? Instance(ReadString(tp, where, "template"), where) : new SceneObject(name ?? defaultName);
        if (name is not null) obj.name = name;
        // Attached without keeping the world position, so the local position, rotation and scale
        // stay as written, relative to the parent.
        if (parent is not null) obj.transform.SetParent(parent, worldPositionStays: false);
        // An unnamed instance is reported by the name it took from its template, which is known
        // only after the copy is made.
        if (name is null && e.TryGetProperty("template", out _)) where = Under(obj.name);
        // Runs after the copy, so values written here replace those from the template.
        ApplyObjectProperties(obj, e, where);
        if (e.TryGetProperty("components", out var comps)) AddComponents(obj, comps, where);
        if (e.TryGetProperty("children", out var children)) AddChildren(obj, children, where);
        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (!e.TryGetProperty("template", out _)) Fail(where, null, "overrides", "overrides only apply to a template instance (add \"template\")");
            QueueOverrides(obj, overrides, where);
        }
        return obj;
    }

    SceneObject Instance(string templatePath, string where)
    {
        SceneObject template;
        // A ContentLoadException already points into the template file and keeps that location;
        // other exceptions are reported against this file's "template" key.
        try { template = AssetLoaders.Load<SceneObject>(templatePath); }
        catch (ContentLoadException e) { throw Chain(e, where); }
        catch (Exception e) { throw new ContentLoadException(_file, where, null, "template", $"cannot load template '{templatePath}': {e.Message}", e); }
        return ObjectCloner.Clone(template);
    }

    /// <summary>
    /// Keeps the location of the inner error and appends who used the file. With templates nested
    /// in templates, each level adds its own "used by" note, from the innermost file outwards.
    /// </summary>
    ContentLoadException Chain(ContentLoadException inner, string where) =>
        new(inner.File, inner.ObjectPath, inner.Component, inner.Field, $"{inner.Problem} (used by {_file}, object '{where}')", inner);

    /// <summary>
    /// Applies only the keys that are present, so on a template instance or an override target the
    /// rest keep their current values.
    /// </summary>
    void ApplyObjectProperties(SceneObject obj, JsonElement e, string where)
    {
        if (e.TryGetProperty("tag", out var tag)) obj.tag = ReadString(tag, where, "tag");
        if (e.TryGetProperty("layer", out var layer)) obj.layer = Layer(ReadField(layer, typeof(int), null, where, null, "layer"), where);
        if (e.TryGetProperty("position", out var p)) obj.transform.localPosition = Bounded(ReadField(p, typeof(Vector3), null, where, null, "position"), p, where, "position");
        if (e.TryGetProperty("rotation", out var r)) obj.transform.localRotation = (Quaternion)ReadField(r, typeof(Quaternion), null, where, null, "rotation")!;
        // A single number is spread over the three axes, so 2 becomes (2, 2, 2). Both forms then
        // pass the same size and zero checks.
        if (e.TryGetProperty("scale", out var s))
            obj.transform.localScale = NotFlat(Bounded(s.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(s, where, "scale"))
                : ReadField(s, typeof(Vector3), null, where, null, "scale"), s, where, "scale"), s, where);
        if (e.TryGetProperty("active", out var a)) obj.SetActive((bool)ReadField(a, typeof(bool), null, where, null, "active")!);
    }

    /// <summary>Largest position or scale component a file may give an object: past it, float maths loses the unit.</summary>
    public const float MaxTransformValue = 1e6f;

    Vector3 Bounded(object? value, JsonElement v, string where, string field)
    {
        var vector = (Vector3)value!;
        // Compares the largest absolute component with the limit: 1e6 itself passes, while [0,
        // -2e6, 0] fails.
        if (Math.Max(Math.Abs(vector.X), Math.Max(Math.Abs(vector.Y), Math.Abs(vector.Z))) > MaxTransformValue)
            Fail(where, null, field, $"{v.GetRawText()} is too large (at most {MaxTransformValue:0e0} either way)");
        return vector;
    }

    /// <summary>Layers an object may be on: 0 to 31, one bit each of a layer mask.</summary>
    public const int MaxLayer = 31;

    int Layer(object? value, string where)
    {
        int layer = (int)value!;
        if (layer is < 0 or > MaxLayer) Fail(where, null, "layer", $"{layer} is outside the allowed 0 to {MaxLayer}");
        return layer;
    }

    // A zero scale flattens the object and everything under it for good: no child, collider or camera undoes it.
    Vector3 NotFlat(Vector3 scale, JsonElement v, string where)
    {
        // One zero component is enough to refuse the scale, as in [1, 0, 1]. Negative components
        // pass.
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) Fail(where, null, "scale", $"{v.GetRawText()} has a zero component; a scale may not be 0");
        return scale;
    }

    float ReadFloat(JsonElement v, string where, string field)
    {
        try { return FieldValueReader.FiniteFloat(v, field); }
        catch (ValueError e) { throw new ContentLoadException(_file, where, null, e.FieldPath, e.Message, e); }
    }

    /// <summary>
    /// Components are created in the first pass and only their fields wait, so a reference can find
    /// a component that is written later in the file.
    /// </summary>
    void AddComponents(SceneObject obj, JsonElement comps, string where)
    {
        if (comps.ValueKind != JsonValueKind.Array) Fail(where, null, "components", "expected a list of components");
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object) Fail(where, null, "components", $"a component must be a JSON object with a \"type\", got {c.ValueKind}");
            // Resolved before the key check so that an unknown key is reported with the
            // component's type name.
            var type = ResolveType(c, where);
            CheckKeys(c, ComponentKeys, where, type.Name);
            Component component;
            // When the exception wraps another, the inner message is shown, as it is closer to the
            // cause.
            try { component = obj.AddComponent(type); }
            catch (Exception ex) { throw new ContentLoadException(_file, where, type.Name, null, $"cannot create it: {(ex.InnerException ?? ex).Message}", ex); }
            QueueFields(component, c, where);
        }
    }

    Type ResolveType(JsonElement c, string where)
    {
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) Fail(where, null, "type", "a component needs a \"type\" name");
        var name = t.GetString()!;
        try { return ComponentTypes.Resolve(name); }
        catch (ArgumentException e) { throw new ContentLoadException(_file, where, name, null, e.Message); }
    }

    void QueueFields(Component component, JsonElement c, string where)
    {
        string typeName = component.GetType().Name;
        // Set at once because a bool needs no other object; the fields may hold references and are
        // queued.
        if (c.TryGetProperty("enabled", out var en)) component.enabled = (bool)ReadField(en, typeof(bool), null, where, typeName, "enabled")!;
        if (!c.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object) Fail(where, typeName, "fields", "\"fields\" must be a JSON object of field names and values");
        _secondPass.Add(() => Populate(component, fields, where, typeName));
    }

    void Populate(object target, JsonElement fields, string where, string component)
    {
        // The empty prefix makes error paths start at the field name. A ContentLoadException from
        // here comes from another content file that a field value loads, so it is chained and
        // keeps its own location.
        try { _values.Populate(target, fields, ""); }
        catch (ValueError e) { throw new ContentLoadException(_file, where, component, e.FieldPath, e.Message, e); }
        catch (ContentLoadException e) { throw Chain(e, where); }
        // Runs after all fields are set, so the component can judge them together. An override
        // passes through here too, so the check then sees the template's values merged with the
        // overridden ones.
        if (target is IAuthoredCheck check && check.CheckAuthored() is { } wrong)
            throw new ContentLoadException(_file, where, component, wrong.field, wrong.problem);
    }

    void AddChildren(SceneObject obj, JsonElement children, string where)
    {
        if (children.ValueKind != JsonValueKind.Array) Fail(where, null, "children", "expected a list of objects");
        int i = 0;
        foreach (var child in children.EnumerateArray()) BuildObject(child, obj.transform, where, $"children[{i++}]", "Object");
    }

    void QueueOverrides(SceneObject instance, JsonElement overrides, string where)
    {
        if (overrides.ValueKind != JsonValueKind.Array) Fail(where, null, "overrides", "expected a list of overrides");
        foreach (var o in overrides.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object) Fail(where, null, "overrides", $"an override must be a JSON object, got {o.ValueKind}");
            // Each iteration has its own "o", so every queued step keeps its own override. They
            // run in file order, and the later of two overrides of one field wins.
            _secondPass.Add(() => ApplyOverride(instance, o, where));
        }
    }

    void ApplyOverride(SceneObject instance, JsonElement o, string where)
    {
        // A missing or empty path means the root of the instance; otherwise "Camera/Light" is
        // looked up below it.
        string sub = o.TryGetProperty("path", out var p) ? ReadString(p, where, "path") : "";
        var target = sub.Length == 0 ? instance.transform : instance.transform.Find(sub);
        string targetWhere = sub.Length == 0 ? where : where + "/" + sub;
        if (target is null) Fail(targetWhere, null, "path", $"the template instance has no child '{sub}'");
        CheckKeys(o, OverrideKeys, targetWhere, null);
        // Later overrides look up their child after this rename, because the steps run one by one.
        if (o.TryGetProperty("name", out var n)) target!.name = ReadString(n, targetWhere, "name");
        ApplyObjectProperties(target!.sceneObject, o, targetWhere);
        // Without a type the override concerns the object alone and ends here.
        if (!o.TryGetProperty("type", out _)) return;
        var type = ResolveType(o, targetWhere);
        // Looks up an existing component and never adds one; a missing component is an error.
        var component = target.sceneObject.GetComponent(type);
        if (component is null) Fail(targetWhere, type.Name, null, $"'{target.name}' has no {type.Name} component to override");
        if (o.TryGetProperty("enabled", out var en)) component!.enabled = (bool)ReadField(en, typeof(bool), null, targetWhere, type.Name, "enabled")!;
        if (o.TryGetProperty("fields", out var fields)) Populate(component!, fields, targetWhere, type.Name);
    }

    object? ReadField(JsonElement v, Type t, object? current, string where, string? component, string field)
    {
        // The value reader knows only the field path, so the file, object and component are added
        // here, where they are known.
        try { return _values.Read(v, t, current, field); }
        catch (ValueError e) { throw new ContentLoadException(_file, where, component, e.FieldPath, e.Message, e); }
    }

    string ReadString(JsonElement v, string where, string field) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentLoadException(_file, where, null, field, $"expected a string, got {v.ValueKind}");

    void CheckKeys(JsonElement e, string[] allowed, string? where, string? component)
    {
        // The match is exact and case-sensitive, so a misspelt key such as "Position" stops the
        // load instead of being silently ignored.
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name))
                Fail(where, component, p.Name, $"unknown key (allowed: {string.Join(", ", allowed)})");
    }

    /// <summary>Finds "Root/Child/Grandchild" among the file's objects: the first segment names a root.</summary>
    SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        // "Rig/Camera/Light" splits into the root name "Rig" and the rest "Camera/Light", which is
        // searched below that root.
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.name != rootName) continue;
            if (slash < 0) return root;
            var found = root.transform.Find(path[(slash + 1)..]);
            // Roots may share a name: if this one lacks the child, the search goes on to the next.
            // A path without a slash takes the first root of that name in file order, and null
            // means nothing matched.
            if (found is not null) return found.sceneObject;
        }
        return null;
    }

    /// <summary>
    /// Tells nullable analysis that code after a Fail call is not reached, so callers need no
    /// return or else branch.
    /// </summary>
    [DoesNotReturn]
    void Fail(string? where, string? component, string? field, string problem) =>
        throw new ContentLoadException(_file, where, component, field, problem);
}
