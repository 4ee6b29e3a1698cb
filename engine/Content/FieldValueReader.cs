/*
 * Turns JSON values into .NET objects by the declared type of the field that receives them.
 * Populate walks a JSON object, Set hands each member to Read with the field's current value, and
 * Read picks a converter by type. Lists, dictionaries and nested records come back through Read,
 * so the recursion follows the shape of the data. The path string grows on the way down, which
 * lets a ValueError name the exact spot. The only state is the findObject callback, which resolves
 * references to objects of the same file.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Converts one JSON value into a field's type: numbers, bools, strings, enums by name, vectors, Euler rotations,
/// colours, lists and arrays, nested records, object/component references and assets. Throws <see cref="ValueError"/>
/// naming the field path ("weapons[2].damage") and what was wrong.
/// </summary>
sealed class FieldValueReader(Func<string, SceneObject?> findObject)
{
    /// <summary>
    /// The order of the tests matters: IsRecord accepts any struct that is not a primitive,
    /// enumerations and decimal included, so types with a form of their own must be matched before
    /// it. The current value is used for records alone; the other converters build their result
    /// from the JSON.
    /// </summary>
    public object? Read(JsonElement v, Type t, object? current, string path)
    {
        // Null is allowed for reference types and for Nullable fields: it clears an int? but is an
        // error for an int.
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && underlying is null) throw new ValueError(path, $"null is not a valid {Name(t)}");
            return null;
        }
        // A Nullable field is read as its inner type, since boxing an int? that has a value gives
        // a plain int. No current value is passed, so a nullable struct starts from its defaults.
        if (underlying is not null) return Read(v, underlying, null, path);
        if (t == typeof(string)) return Expect(v, JsonValueKind.String, t, path).GetString();
        if (t == typeof(bool)) return ReadBool(v, path);
        if (t.IsEnum) return ReadEnum(v, t, path);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, path);
        if (t == typeof(Vector2)) { var f = Floats(v, path, t, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, path, t, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(v, path, t, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(v, path);
        if (t == typeof(Color)) return ReadColor(v, path);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return ReadReference(v, t, path);
        if (AssetLoaders.CanLoad(t)) return ReadAsset(v, t, path);
        if (t.IsArray) return ReadArray(v, t.GetElementType()!, path);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, t, path);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            return ReadDictionary(v, t, path);
        // The array form is a shorthand; a Rect written as an object with named fields goes on to
        // the IsRecord test below.
        if (t == typeof(Rect) && v.ValueKind == JsonValueKind.Array) { var f = Floats(v, path, t, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (IsRecord(t)) return ReadRecord(v, t, current, path);
        throw new ValueError(path, $"fields of type {Name(t)} cannot be set from a file");
    }

    /// <summary>
    /// ReadRecord creates a missing instance with Activator, so a class needs a public
    /// parameterless constructor. It must also carry Serializable itself; the attribute on a base
    /// class does not count.
    /// </summary>
    static bool IsRecord(Type t) =>
        (t.IsValueType && !t.IsPrimitive) ||
        (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null);

    static JsonElement Expect(JsonElement v, JsonValueKind kind, Type t, string path) =>
        v.ValueKind == kind ? v : throw new ValueError(path, $"expected {Describe(t)}, got {Show(v)}");

    static object ReadBool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ValueError(path, $"expected true or false, got {Show(v)}"),
    };

    static object ReadNumber(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new ValueError(path, $"expected {Describe(t)}, got {Show(v)}");
        bool integral = t != typeof(float) && t != typeof(double) && t != typeof(decimal);
        try
        {
            if (!integral)
            {
                var value = Convert.ChangeType(v.GetDouble(), t, CultureInfo.InvariantCulture);
                // Converting a double beyond float range gives infinity without an exception, so
                // 1e39 is turned into an overflow here and the catch below reports it as out of
                // range.
                if (value is float f && !float.IsFinite(f)) throw new OverflowException();
                return value;
            }
            if (!v.TryGetInt64(out long n)) throw new ValueError(path, $"expected a whole number, got {v.GetRawText()}");
            // ChangeType checks the range of the target type: 300 for a byte overflows and is
            // reported below, where a plain cast would wrap it to 44.
            return Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw new ValueError(path, $"{v.GetRawText()} is out of range for {Name(t)}"); }
        catch (InvalidCastException) { throw new ValueError(path, $"expected {Describe(t)}, got {v.GetRawText()}"); }
    }

    static object ReadEnum(JsonElement v, Type t, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return EnumValue(t, n, path);
        if (v.ValueKind == JsonValueKind.Array && t.IsDefined(typeof(FlagsAttribute), false))
        {
            // Each item may be a name or a number and is checked by this same method; members
            // worth 1 and 4 give 5, and an empty array gives 0.
            long bits = 0;
            foreach (var item in v.EnumerateArray()) bits |= Convert.ToInt64(ReadEnum(item, t, path), CultureInfo.InvariantCulture);
            return Enum.ToObject(t, bits);
        }
        if (v.ValueKind != JsonValueKind.String) throw new ValueError(path, $"expected a {t.Name} name, got {Show(v)}");
        var s = v.GetString()!;
        var names = Enum.GetNames(t);
        var parts = s.Split(',', StringSplitOptions.TrimEntries);
        // Enum.TryParse combines comma-separated names even without the Flags attribute, so two
        // members worth 1 and 2 would silently become 3.
        if (parts.Length > 1 && !t.IsDefined(typeof(FlagsAttribute), false))
            throw new ValueError(path, $"'{s}' names {parts.Length} values, but a {t.Name} is one of: {string.Join(", ", names)}");
        // TryParse also accepts digits in a string, so each part must first match a member name:
        // "7" is refused even where a member has the value 7.
        if (parts.All(p => names.Contains(p, StringComparer.OrdinalIgnoreCase)) && Enum.TryParse(t, s, ignoreCase: true, out var value))
            return value!;
        throw new ValueError(path, $"'{s}' is not a {t.Name} (one of: {string.Join(", ", names)})");
    }

    // A number given for an enumeration must name one of its members (or, for flags, only their bits).
    static object EnumValue(Type t, long n, string path)
    {
        var value = Enum.ToObject(t, n);
        if (Enum.IsDefined(t, value)) return value;
        if (t.IsDefined(typeof(FlagsAttribute), false))
        {
            // IsDefined is false for a combination that has no member of its own, so the bits are
            // compared with the union of the members. With members 1, 2 and 4 the union is 7: 5
            // has no bit outside it and passes, 8 has one and is refused. 0 passes even without a
            // member of that value.
            long all = 0;
            foreach (var member in Enum.GetValues(t)) all |= Convert.ToInt64(member, CultureInfo.InvariantCulture);
            if ((n & ~all) == 0) return value;
        }
        throw new ValueError(path, $"{n} is not a {t.Name} (one of: {string.Join(", ", Enum.GetNames(t))})");
    }

    /// <summary>The numbers of a vector, each finite as a float: a value past float range would become infinity.</summary>
    public static float[] Floats(JsonElement v, string path, Type t, params int[] lengths)
    {
        // The array test comes first because GetArrayLength throws on any other kind; testing the
        // items for numbers up front does the same for TryGetDouble.
        if (v.ValueKind != JsonValueKind.Array || !lengths.Contains(v.GetArrayLength()) ||
            v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
            throw new ValueError(path, $"expected {Describe(t)}, got {Show(v)}");
        var values = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) values[i++] = FiniteFloat(e, path);
        return values;
    }

    /// <summary>A JSON number as a finite float, or a <see cref="ValueError"/> naming the number.</summary>
    public static float FiniteFloat(JsonElement e, string path)
    {
        // The cast turns a double past float range, such as 1e39, into infinity, and NaN stands
        // for a number that could not be read, so one IsFinite test catches both.
        float f = e.TryGetDouble(out double d) ? (float)d : float.NaN;
        return float.IsFinite(f) ? f : throw new ValueError(path, $"{e.GetRawText()} is out of range for Single");
    }

    /// <summary>Three numbers are Euler degrees (Z, then X, then Y); four are a raw quaternion x, y, z, w, not all 0.</summary>
    public static Quaternion ReadRotation(JsonElement v, string path)
    {
        var f = Floats(v, path, typeof(Quaternion), 3, 4);
        if (f.Length == 3) return Transform.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        float length = q.Length();
        // The comparison is negated so that a NaN length fails as well. Very large components are
        // refused too: [1e30, 0, 0, 0] is finite, but its squared length overflows float and
        // becomes infinity.
        if (!(length > 1e-6f) || !float.IsFinite(length)) throw new ValueError(path, $"the quaternion {Show(v)} has no direction (its length is {length})");
        return Quaternion.Normalize(q);
    }

    static object ReadColor(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.String) return ParseHexColor(v.GetString()!, path);
        var f = Floats(v, path, typeof(Color), 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA", each channel a byte scaled to [0, 1].</summary>
    public static Color ParseHexColor(string s, string path)
    {
        bool ok = s.Length is 7 or 9 && s[0] == '#' &&
                  uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
        if (!ok) throw new ValueError(path, $"'{s}' is not a colour: write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        // Channel i starts at character 1 + 2 * i, after the '#': in "#FF8000" channel 1 is "80",
        // which is 128 / 255, about 0.502.
        float Channel(int i) => Convert.ToByte(s.Substring(1 + 2 * i, 2), 16) / 255f;
        return new Color(Channel(0), Channel(1), Channel(2), s.Length == 9 ? Channel(3) : 1f);
    }

    object ReadReference(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw new ValueError(path, $"expected a reference {{\"ref\": \"Object/Path\"}} or {{\"template\": \"templates/Name\"}}, got {Show(v)}");
        var keys = v.EnumerateObject().Select(p => p.Name).ToArray();
        // Without this test a misspelt component key would be ignored and the field's own type
        // used in its place.
        var unknown = keys.FirstOrDefault(k => k is not ("ref" or "template" or "component"));
        if (unknown is not null) throw new ValueError(path, $"unknown reference key '{unknown}' (use ref, template, component)");
        SceneObject target;
        if (v.TryGetProperty("ref", out var r)) target = FindRef(Expect(r, JsonValueKind.String, typeof(string), path).GetString()!, path);
        else if (v.TryGetProperty("template", out var tp)) target = LoadTemplate(Expect(tp, JsonValueKind.String, typeof(string), path).GetString()!, path);
        else throw new ValueError(path, "a reference needs \"ref\" (an object of this file) or \"template\" (a template path)");
        return Pick(target, t, v, path);
    }

    SceneObject FindRef(string refPath, string path) =>
        findObject(refPath) ?? throw new ValueError(path, $"no object at path '{refPath}' in this file");

    static SceneObject LoadTemplate(string contentPath, string path)
    {
        // A ContentLoadException already names the file at fault and passes through unchanged; any
        // other failure is tied to the field path.
        try { return AssetLoaders.Load<SceneObject>(contentPath); }
        catch (ContentLoadException) { throw; }
        catch (Exception e) { throw new ValueError(path, $"cannot load template '{contentPath}': {e.Message}", e); }
    }

    static object Pick(SceneObject target, Type t, JsonElement v, string path)
    {
        if (t == typeof(SceneObject)) return target;
        if (t == typeof(Transform)) return target.transform;
        var wanted = t;
        if (v.TryGetProperty("component", out var cn))
        {
            var name = Expect(cn, JsonValueKind.String, typeof(string), path).GetString()!;
            try { wanted = ComponentTypes.Resolve(name); }
            catch (ArgumentException e) { throw new ValueError(path, e.Message); }
            // Checked here because SetValue would otherwise fail later with an exception that
            // lacks the field path.
            if (!t.IsAssignableFrom(wanted)) throw new ValueError(path, $"{wanted.Name} does not fit a field of type {t.Name}");
        }
        return target.GetComponent(wanted) ?? throw new ValueError(path, $"'{target.name}' has no {wanted.Name} component");
    }

    static object ReadAsset(JsonElement v, Type t, string path)
    {
        string? assetPath = v.ValueKind == JsonValueKind.String ? v.GetString()
            : v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString()
            : null;
        if (assetPath is null) throw new ValueError(path, $"expected an asset path for {t.Name} (\"folder/Name\" or {{\"asset\": \"folder/Name\"}}), got {Show(v)}");
        try { return AssetLoaders.Load(t, assetPath); }
        catch (ContentLoadException) { throw; }
        catch (Exception e) { throw new ValueError(path, $"cannot load {t.Name} '{assetPath}': {e.Message}", e); }
    }

    object ReadArray(JsonElement v, Type elem, string path)
    {
        var items = Items(v, elem, path);
        var array = Array.CreateInstance(elem, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    object ReadList(JsonElement v, Type t, string path)
    {
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var item in Items(v, t.GetGenericArguments()[0], path)) list.Add(item);
        return list;
    }

    object ReadDictionary(JsonElement v, Type t, string path)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ValueError(path, $"expected an object of names and values, got {Show(v)}");
        var dict = (IDictionary)Activator.CreateInstance(t)!;
        var valueType = t.GetGenericArguments()[1];
        // Assigning through the indexer lets a repeated key replace the earlier value, where Add
        // would throw. Each value is read under a path such as weights.head.
        foreach (var p in v.EnumerateObject()) dict[p.Name] = Read(p.Value, valueType, null, $"{path}.{p.Name}");
        return dict;
    }

    List<object?> Items(JsonElement v, Type elem, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ValueError(path, $"expected a list of {Describe(elem)}, got {Show(v)}");
        // Elements get no current value, so records in a list start from their defaults and not
        // from the items the field held before.
        return v.EnumerateArray().Select((e, i) => Read(e, elem, null, $"{path}[{i}]")).ToList();
    }

    object ReadRecord(JsonElement v, Type t, object? current, string path)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ValueError(path, $"expected an object with the fields of {t.Name}, got {Show(v)}");
        // Setting only the fields written keeps the defaults (or the template's values) of the others.
        var target = current is not null && current.GetType() == t ? current : Activator.CreateInstance(t)!;
        // A struct is held here as a boxed copy: reflection writes into the box, and Set stores it
        // back in the owner. A class instance taken from the field is changed in place.
        Populate(target, v, path + ".");
        return target;
    }

    /// <summary>Sets the authored fields named in a JSON object on an object; unknown names are errors.</summary>
    public void Populate(object target, JsonElement fields, string prefix)
    {
        var known = ObjectCloner.AuthoredFields(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            // Names must match in case, unlike enumeration names. Fields are set in the order
            // written, so those before a faulty one keep their new values when the error is
            // thrown.
            var f = Array.Find(known, k => k.Name == p.Name)
                ?? throw new ValueError(prefix + p.Name, $"unknown field (known: {string.Join(", ", known.Select(k => k.Name))})");
            Set(target, f, p.Value, prefix + p.Name);
        }
    }

    void Set(object target, FieldInfo f, JsonElement v, string path)
    {
        var value = Read(v, f.FieldType, f.GetValue(target), path);
        // The range applies to the field's own value when that implements IConvertible; null and
        // lists skip the test. Both limits are allowed: with 0 to 10, 10 passes and 10.5 does not.
        if (f.GetCustomAttribute<AuthoredRangeAttribute>() is { } range && value is IConvertible number)
        {
            double d = number.ToDouble(CultureInfo.InvariantCulture);
            if (d < range.Min || d > range.Max)
                throw new ValueError(path, $"{v.GetRawText()} is outside the allowed {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}");
        }
        f.SetValue(target, value);
    }

    static string Name(Type t) => t.Name;

    static string Describe(Type t)
    {
        if (t == typeof(string)) return "a string";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler degrees [x, y, z] or a quaternion [x, y, z, w]";
        if (t == typeof(Color)) return "a colour [r, g, b, a] or \"#RRGGBB\"";
        if (t == typeof(Rect)) return "[x, y, width, height]";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsPrimitive) return $"a whole number ({t.Name})";
        return "a " + t.Name;
    }

    static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        // 37 characters plus three dots keep the excerpt at 40, so a large value cannot flood the
        // message.
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }
}
