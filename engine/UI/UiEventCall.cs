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

    // The method found for the last call, with what it was found for: a gesture's calls run every frame, and
    // looking a method up (and converting the constant) allocates.
    [NonSerialized] MethodInfo? _found;
    [NonSerialized] (Type Owner, Type? Event, string Method, string? Argument) _foundFor;
    [NonSerialized] object? _constant;
    [NonSerialized] object?[]? _args;

    // A method that takes the event's value as it is, bound to its target: called without boxing the value.
    [NonSerialized] Type? _valueParameter;
    [NonSerialized] Delegate? _typed;
    [NonSerialized] Component? _typedTarget;

    /// <summary>Calls with the event's value; a method taking exactly a <typeparamref name="T"/> gets it unboxed.</summary>
    internal void Invoke<T>(T eventValue)
    {
        if (target is null || target.isDestroyed) return;
        Prepare(typeof(T));
        if (argument is null && _valueParameter == typeof(T) && _found!.ReturnType == typeof(void))
        {
            if (_typed is not Action<T> typed || !ReferenceEquals(_typedTarget, target))
            {
                _typed = typed = _found.CreateDelegate<Action<T>>(target);
                _typedTarget = target;
            }
            typed(eventValue);
            return;
        }
        Invoke(eventValue, typeof(T));
    }

    void Prepare(Type? eventType)
    {
        var key = (target!.GetType(), eventType, method, argument);
        if (_found is not null && _foundFor == key) return;
        var found = Find(key.Item1, eventType)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no method '{method}' taking {(argument is null ? "nothing or the event value" : "one argument")}");
        var ps = found.GetParameters();
        _constant = ps.Length == 1 && argument is not null ? Convert(argument, ps[0].ParameterType) : null;
        _args = ps.Length == 0 ? null : new object?[1];
        _valueParameter = ps.Length == 1 ? ps[0].ParameterType : null;
        _typed = null;
        _found = found;
        _foundFor = key;
    }

    internal void Invoke(object? eventValue, Type? eventType)
    {
        if (target is null || target.isDestroyed) return;
        Prepare(eventType);
        if (_args is null)
        {
            _found!.Invoke(target, null);
            return;
        }
        // The argument array is copied by the call, so one array serves every call (nested ones included).
        var args = _args;
        args[0] = argument is null ? eventValue : _constant;
        try { _found!.Invoke(target, args); }
        finally { args[0] = null; }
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
