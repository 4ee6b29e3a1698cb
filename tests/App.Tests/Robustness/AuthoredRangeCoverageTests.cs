/*
 * Checks by reflection that authored numbers which could grow costly carry a range that fits their
 * own default. CostlyFields gathers type and field pairs from the listed assemblies, and both
 * facts read from it. The first fact fails on a pair without AuthoredRangeAttribute; the second
 * skips such pairs and compares the value of a freshly made object with the range.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;

namespace App.Tests.Robustness;

/// <summary>
/// Every authored number whose cost grows with it (a count, a rate, a size, a resolution) carries the range a file
/// may give it, so that no scene can ask for 2,147,483,647 particles or 100,000 segments.
/// </summary>
public partial class AuthoredRangeCoverageTests
{
    /// <summary>
    /// The pattern is unanchored and ignores case, so a part of a name is enough: spawnRate matches
    /// through "rate".
    /// </summary>
    [GeneratedRegex("count|max|segments|number|rate|size|resolution|iterations|steps|samples|divisions|particles|capacity|length|width|height|radius|fov|fieldOfView", RegexOptions.IgnoreCase)]
    private static partial Regex CostlyName();

    static readonly string[] Assemblies = ["Engine", "Kits", "Voxel", "Effects", "Game", "Sandbox", "Tools"];

    // Components, [Serializable] records, and the structs their authored fields hold (a particle burst).
    static IEnumerable<(Type type, FieldInfo field)> CostlyFields()
    {
        var types = Assemblies.SelectMany(n => Assembly.Load(n).GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute), false)).ToHashSet();
        // ToArray takes a snapshot, because the loop adds to the set it reads and a HashSet must
        // not grow while it is enumerated. Structs added here are not searched for further
        // structs.
        foreach (var t in types.ToArray())
            foreach (var f in ObjectCloner.AuthoredFields(t))
                if (ElementOf(f.FieldType) is { IsValueType: true, IsPrimitive: false, IsEnum: false } s && Assemblies.Contains(s.Assembly.GetName().Name)) types.Add(s);
        // The DeclaringType test reports an inherited field once, at the class that declares it,
        // and not again for every subclass.
        foreach (var t in types)
            foreach (var f in ObjectCloner.AuthoredFields(t))
                if (f.DeclaringType == t && IsNumber(f.FieldType) && CostlyName().IsMatch(f.Name)) yield return (t, f);
    }

    static Type ElementOf(Type t) => t.IsArray ? t.GetElementType()! : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : t;

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(uint) || t == typeof(short);

    [Fact]
    public void EveryAuthoredCountRateAndSize_HasARange()
    {
        var missing = CostlyFields().Where(x => x.field.GetCustomAttribute<AuthoredRangeAttribute>() is null)
            .Select(x => $"{x.type.FullName}.{x.field.Name}").Order(StringComparer.Ordinal).ToArray();
        Assert.True(missing.Length == 0, "no [AuthoredRange] on:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryRange_HoldsTheFieldsDefault()
    {
        var outside = new List<string>();
        foreach (var (type, field) in CostlyFields())
        {
            if (field.GetCustomAttribute<AuthoredRangeAttribute>() is not { } range || type.IsAbstract) continue;
            // Without a public parameterless constructor no default object can be made. Structs
            // are let through, since Activator can create them even when GetConstructor returns
            // null.
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null) continue;
            // A component is made by adding it to a scene object; other types are created
            // directly.
            object owner = typeof(Component).IsAssignableFrom(type)
                ? new SceneObject("Defaults").AddComponent(type) : Activator.CreateInstance(type)!;
            double value = Convert.ToDouble(field.GetValue(owner), System.Globalization.CultureInfo.InvariantCulture);
            if (value < range.Min || value > range.Max) outside.Add($"{type.FullName}.{field.Name} = {value}");
        }
        Assert.Empty(outside);
    }
}
