namespace Engine.UI;

static class UiEventDispatch
{
    // One failing listener must not keep the others, or the rest of the frame, from running.
    // A pointer handler of a component: a static call, so no closure is made, and the handler is only named when it throws.
    public static void Guard<THandler>(Component target, string callback, THandler handler, PointerEvent e, Action<THandler, PointerEvent> call)
    {
        try { call(handler, e); }
        catch (Exception ex) { Report($"{callback} of '{target.name}' ({target.GetType().Name})", ex); }
    }

    public static void Guard(UiEventCall call, object? value, Type? valueType)
    {
        // Lookup and conversion errors land here too; an exception from the called method itself
        // arrives wrapped in TargetInvocationException.
        try { call.Invoke(value, valueType); }
        catch (Exception e) { Report(call.ToString(), e); }
    }

    public static void Guard<T>(UiEventCall call, T value)
    {
        try { call.Invoke(value); }
        catch (Exception e) { Report(call.ToString(), e); }
    }

    public static void Guard(Action listener)
    {
        try { listener(); }
        catch (Exception e) { Report(Failures.Describe(listener), e); }
    }

    public static void Guard<T>(Action<T> listener, T value)
    {
        // The value stays typed here, so a struct is not boxed as it is for authored calls.
        try { listener(value); }
        catch (Exception e) { Report(Failures.Describe(listener), e); }
    }

    static void Report(string what, Exception e) => Failures.Report($"UI event listener {what}", e);
}
