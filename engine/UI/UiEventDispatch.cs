namespace Engine.UI;

static class UiEventDispatch
{
    // One failing listener must not keep the others, or the rest of the frame, from running.
    public static void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(what, e); }
    }

    public static void Guard(UiEventCall call, object? value, Type? valueType)
    {
        try { call.Invoke(value, valueType); }
        catch (Exception e) { Report(call.ToString(), e); }
    }

    public static void Guard(Action listener)
    {
        try { listener(); }
        catch (Exception e) { Report(Failures.Describe(listener), e); }
    }

    public static void Guard<T>(Action<T> listener, T value)
    {
        try { listener(value); }
        catch (Exception e) { Report(Failures.Describe(listener), e); }
    }

    internal static void Report(string what, Exception e) => Failures.Report($"UI event listener {what}", e);
}
