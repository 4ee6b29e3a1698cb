using System.Globalization;
using System.Reflection;

namespace Engine.UI;

/// <summary>
/// An authored listener of a widget event: a method of a component, called by name with an optional constant
/// argument (converted to the method's parameter type). Without an argument, a one-parameter method receives the
/// event's own value (a toggle's new state).
/// </summary>
[Serializable]
public sealed class UiEventCall
{
    public Component? target;
    public string method = "";
    public string? argument;

    public UiEventCall() { }

    public UiEventCall(Component target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    internal void Invoke(object? eventValue, Type? eventType)
    {
        if (target is null || target.isDestroyed) return;
        var m = Find(target.GetType(), eventType)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method '{method}' taking {(argument is null ? "nothing or the event value" : "one argument")}");
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : [argument is null ? eventValue : Convert(argument, ps[0].ParameterType)];
        m.Invoke(target, args);
    }

    MethodInfo? Find(Type type, Type? eventType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var candidates = type.GetMethods(flags).Where(m => m.Name == method).ToArray();
        if (argument is not null) return candidates.FirstOrDefault(m => m.GetParameters().Length == 1);
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && eventType is not null
                                              && m.GetParameters()[0].ParameterType.IsAssignableFrom(eventType))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    }

    static object Convert(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type.IsEnum) return Enum.Parse(type, text, ignoreCase: true);
        return System.Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }

    public override string ToString() => $"{target?.GetType().Name ?? "(none)"}.{method}({argument})";
}
