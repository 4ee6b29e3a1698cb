using System.Reflection;

namespace Engine.UI;

static class UiEventDispatch
{
    // One failing listener must not keep the others, or the rest of the frame, from running.
    public static void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"{inner.GetType().Name} in UI event listener {what}: {inner.Message}\n{inner.StackTrace}");
        }
    }
}
